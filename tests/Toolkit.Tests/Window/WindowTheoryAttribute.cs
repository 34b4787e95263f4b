namespace Tallora.Toolkit.Tests.Window;

/// <summary>A theory that is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>Sets <see cref="FactAttribute.Skip"/> when there is no display and no Xvfb.</summary>
    public WindowTheoryAttribute()
    {
        if (DisplayAvailability.SkipReason is { } reason) Skip = reason;
    }
}
