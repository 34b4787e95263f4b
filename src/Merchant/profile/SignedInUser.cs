using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Profile;

/// <summary>Shows the signed-in user name from stored settings in a label when the screen opens.</summary>
public sealed class SignedInUser(ISettingsStore settings) : Component
{
    /// <summary>The label that shows the name.</summary>
    public Label label = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen() => label.Text = settings.Get(SettingKeys.Username) ?? "";
}
