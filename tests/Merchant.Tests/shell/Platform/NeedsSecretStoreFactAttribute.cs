namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>A test that runs its own session bus and GNOME Keyring; skipped, with the reason, where they are not installed.</summary>
public sealed class NeedsSecretStoreFactAttribute : FactAttribute
{
    public NeedsSecretStoreFactAttribute()
    {
        Skip = ExternalTools.MissingReason("dbus-daemon", "dbus-send", "gnome-keyring-daemon", "secret-tool");
    }
}
