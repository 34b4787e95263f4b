namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>A table of cases that runs its own session bus; skipped, with the reason, where dbus-daemon is not installed.</summary>
public sealed class NeedsSessionBusTheoryAttribute : TheoryAttribute
{
    public NeedsSessionBusTheoryAttribute()
    {
        Skip = ExternalTools.MissingReason("dbus-daemon");
    }
}
