using Brindle;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// The "Login" screen of the character roster: a login group and a registration group on one card
/// place, shown one at a time (each a laid-out form), the server selection, and the message panel
/// on top.
/// </summary>
public static class LoginScreen
{
    /// <summary>Builds the screen.</summary>
    public static Element Build(AppServices services)
    {
        var root = NewScreen(ScreenNames.Login);
        var controller = root.AddChild("DatabaseInteractor").Add(new DatabaseInteractor(services.RosterHttp, services.Paths, services.Device));

        root.Brand("Tallora", 200, "Your characters are waiting. Log in, or register a new account.");

        // The cards stay centred right of the brand column, under the way back, shrinking a little in a low window.
        var login = root.Card("LoginCard", 640, 100, 520, 560).FitWithin(BrandRoom, Attach.Stretch(72, 16));
        var register = root.Card("RegisterCard", 640, 100, 520, 560).FitWithin(BrandRoom, Attach.Stretch(72, 16));
        BuildLogin(login, controller);
        BuildRegister(register, controller);
        controller.LoginThings.Add(login);
        controller.RegisterThings.Add(register);
        register.Active = false;

        BuildServerSelection(root, services);
        // Back to the merchant's sign-in, where every screen has its way back; Escape takes it.
        root.WayBack("MerchantSignInButton", "Merchant sign-in", () => root.Root!.Screens.Open(ScreenNames.SignIn), onHeader: false);
        // Enter logs in (or registers) and Tab goes to the group's first field from anywhere on the
        // screen, as the screen's keyboard rule has it; so buttons leave Enter to the form, and the
        // arrows Up and Down walk the screen's controls instead.
        foreach (var button in root.SelfAndDescendants().Select(e => e.Get<Button>()).OfType<Button>()) button.PressesOnEnter = false;
        root.Add(new LoginKeys { Controller = controller, LoginScope = login.Require<FocusScope>(), RegisterScope = register.Require<FocusScope>() });
        controller._message = MessagePanelLayout.Add(root);
        return root;
    }

    private static void BuildLogin(Element card, DatabaseInteractor controller)
    {
        card.Flow(new Thickness(40, 32, 40, 24), 20);
        card.Text("Title", 44, "Log in", Theme.FontTitle, color: Theme.Primary);
        card.Text("Hint", 28, "Use your Tallora account to reach your characters.", Theme.FontSmall, color: Theme.MutedText)
            .SpaceBefore(-16);
        controller.LuserText = card.LabelledField("LuserText", "User name", "Your user name");
        controller.LpasswordText = card.LabelledField("LpasswordText", "Password", "Your password", password: true);
        controller.LuserText.OnValueChanged.AddListener(_ => controller.LSetUserName());
        controller.LpasswordText.OnValueChanged.AddListener(_ => controller.LSetPassword());
        card.Button("LoginButton", 56, "Login", controller.LoginButton);
        // Enter logs in and Tab goes round the two fields, Shift or not; a shown message takes the keys instead.
        card.Add(new FocusScope { Cycle = true, ShiftTabGoesBack = false, SubmitsWithNothingFocused = true }
            .Through(controller.LuserText, controller.LpasswordText))
            .OnSubmit.AddListener(controller.LoginButton);
        card.Link("ForgotPasswordButton", "Forgot password?", controller.ForgotPassword);
        card.Link("ToRegisterButton", "Register", controller.FromLoginToRegister).SpaceBefore(-12);
        var quit = card.Button("QuitButton", 48, "Quit", controller.QuitButton).SpaceBefore(8);
        quit.Normal = Theme.Border;
        quit.Hover = Theme.Disabled;
        quit.Element.Child("Text")!.Require<Label>().Color = Theme.Text;
    }

    private static void BuildRegister(Element card, DatabaseInteractor controller)
    {
        card.Flow(new Thickness(40, 24, 40, 24), 14);
        card.Text("Title", 44, "Register", Theme.FontTitle, color: Theme.Primary);
        controller.RuserText = card.LabelledField("RuserText", "User name (letters and digits)", "Choose a user name");
        controller.RemailText = card.LabelledField("RemailText", "E-mail", "name@example.com");
        controller.RpasswordText = card.LabelledField("RpasswordText", "Password", "Choose a password", password: true);
        controller.RrePassText = card.LabelledField("RrePassText", "Repeat password", "Type it again", password: true);
        controller.RuserText.OnValueChanged.AddListener(_ => controller.RSetUserName());
        controller.RemailText.OnValueChanged.AddListener(_ => controller.RSetEmail());
        controller.RpasswordText.OnValueChanged.AddListener(_ => controller.RSetPassword());
        controller.RrePassText.OnValueChanged.AddListener(_ => controller.RSetRePassword());
        card.Button("RegisterButton", 56, "Register", controller.RegisterButton).SpaceBefore(6);
        var scope = card.Add(new FocusScope { Cycle = true, ShiftTabGoesBack = false, SubmitsWithNothingFocused = true }
            .Through(controller.RuserText, controller.RemailText, controller.RpasswordText, controller.RrePassText));
        scope.OnSubmit.AddListener(controller.RegisterButton);
        // Escape in the registration group goes back to the login group, as its link does.
        scope.OnCancel.AddListener(controller.FromRegisterToLogin);
        card.Link("ToLoginButton", "Back to login", controller.FromRegisterToLogin);
    }

    // Two servers to choose from and a button that connects; once connected the choice gives way
    // to a line saying so. The manager's own panel rides along with it across screens.
    private static void BuildServerSelection(Element root, AppServices services)
    {
        // At the foot of the brand column, as wide as it lets it be.
        var card = root.Card("ServerCard", 60, 560, 400, 176).FitWithin(new Attach(0, BrandShare, 24, -24), new Attach(1, 1, -240, -24));
        card.Text("Title", 24, 16, 352, 28, "Server", Theme.FontBody, color: Theme.Primary);
        var server = card.Text("ServerTX", 24, 46, 352, 24, "Server: " + NetworkManager.PlaceholderServer, Theme.FontSmall,
            color: Theme.MutedText);

        var holder = root.Cover("NetworkManager");
        var manager = holder.Add(new NetworkManager { serverTX = server });
        manager._message = MessagePanelLayout.Add(holder, "NetworkMessage");

        string storeHost = services.Paths.Base?.Host ?? NetworkManager.PlaceholderServer;
        var local = card.Button("LocalServerButton", 24, 80, 170, 40, "This computer",
            () => manager.SelectServer(NetworkManager.PlaceholderServer));
        var store = card.Button("StoreServerButton", 206, 80, 170, 40, "Store server", () => manager.SelectServer(storeHost));
        var connect = card.Button("ConnectButton", 24, 128, 352, 36, "Connect", manager.SelectionServerContinue);
        var connected = card.Text("ConnectedTX", 24, 80, 352, 40, "Connected.", Theme.FontBody, color: Theme.Primary);
        connected.Element.Active = false;
        manager.ToEnableWhenConnect.Add(connected.Element);
        manager.ToDisableWhenConnect.AddRange([local.Element, store.Element, connect.Element]);
    }
}
