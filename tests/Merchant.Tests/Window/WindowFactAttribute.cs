using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Window;

/// <summary>A test that runs the app in a real window; skipped, with the reason, where there is neither a display nor xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.SkipReason is { } reason) Skip = reason;
    }
}
