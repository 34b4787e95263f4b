namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>A test that runs its own session bus; skipped, with the reason, where dbus-daemon is not installed.</summary>
public sealed class NeedsSessionBusFactAttribute : FactAttribute
{
    public NeedsSessionBusFactAttribute()
    {
        Skip = ExternalTools.MissingReason("dbus-daemon");
    }
}
