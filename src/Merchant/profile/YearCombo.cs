using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Profile;

/// <summary>Marks the birth-year control of the profile form; it has no behaviour of its own.</summary>
public sealed class YearCombo : Component
{
}
