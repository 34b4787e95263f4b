using Tallora.Merchant.Shell;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Screens.ScreenKit;

namespace Tallora.Merchant.Screens;

/// <summary>
/// "Main", the merchant's home: a header with the signed-in name and the buttons that lead to the
/// merchant screens (each appears once its screen exists).
/// </summary>
public static class MainScreen
{
    /// <summary>Builds the screen.</summary>
    public static Element Build(AppServices services)
    {
        var root = NewScreen(ScreenNames.Main);
        root.Header("Tallora Merchant");
        root.Text("SignedInAs", 760, 0, 240, 88, "Signed in as", Theme.FontSmall, TextAlignment.Right, Theme.OnPrimary);
        var user = root.Text("UserTX", 1010, 0, 250, 88, "", Theme.FontTitle, color: Theme.OnPrimary);
        root.Add(new MainControl(services.Settings) { UserTX = user });

        var actions = root.Card("Actions", 240, 140, 800, 600);
        actions.Text("Heading", 32, 20, 736, 40, "What would you like to do?", Theme.FontTitle);
        var changePassword = ChangePasswordLayout.Add(root, services, user);
        actions.Button("ChangePasswordButton", 32, 84, 736, 56, "Change password", () => changePassword.Active = true);
        return root;
    }
}
