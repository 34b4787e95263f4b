using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The merchant main screen's controller: shows the signed-in user name from stored settings, once,
/// when the screen opens.
/// </summary>
public sealed class MainControl(ISettingsStore settings) : Component
{
    /// <summary>The label that shows the signed-in user name.</summary>
    public Label UserTX = null!;

    /// <inheritdoc />
    protected override void OnScreenOpen() => UserTX.Text = settings.Get(SettingKeys.Username) ?? "";
}
