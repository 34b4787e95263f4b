namespace Tallora.Toolkit.Tests.Window;

/// <summary>A fact that is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Sets <see cref="FactAttribute.Skip"/> when there is no display and no Xvfb.</summary>
    public WindowFactAttribute()
    {
        if (DisplayAvailability.SkipReason is { } reason) Skip = reason;
    }
}
