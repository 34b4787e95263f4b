using System.Globalization;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// A <see cref="RandomNumber"/> over a range: a whole number from <see cref="min"/> up to
/// <see cref="Max"/> − 1, at an interval drawn from 0.1 to 0.5 seconds.
/// </summary>
public sealed class RandomNumberPro(IDeviceServices device) : RandomNumber(device)
{
    /// <summary>The smallest number shown.</summary>
    public int min = 1;

    /// <summary>One above the largest number shown.</summary>
    public int Max = 999;

    /// <inheritdoc />
    protected override (float Min, float Max) IntervalRange => (0.1f, 0.5f);

    /// <inheritdoc />
    protected override string NextText() => Device.RandomInt(min, Max).ToString(CultureInfo.CurrentCulture);
}
