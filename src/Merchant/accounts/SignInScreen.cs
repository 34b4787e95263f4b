using Tallora.Merchant.Accounts.AccountWindows;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Accounts.NotificationPanelLayout;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// The sign-in screen with the account windows: sign-in, registration and password recovery, one
/// shown at a time, their notification panel, and a way to the character roster's "Login" screen.
/// Each window is a laid-out form on the card.
/// </summary>
public static class SignInScreen
{
    /// <summary>Builds the screen.</summary>
    public static Element Build(AppServices services, AccountWindowSettings settings)
    {
        var root = NewScreen(ScreenNames.SignIn);
        root.Brand("Tallora Merchant", 300, "Your shop, your products, your QR codes.");

        // The card stays centred right of the brand column, shrinking a little in a low window.
        var card = root.Card("Card", 640, 100, 520, 600).FitWithin(BrandRoom, Attach.Stretch(8, 8));
        var signIn = card.AddChild("SignInWindow").Place(0, 0, 520, 600);
        var register = card.AddChild("RegisterWindow").Place(0, 0, 520, 600);
        var recover = card.AddChild("RecoverWindow").Place(0, 0, 520, 600);
        void Show(Element window)
        {
            signIn.Active = window == signIn;
            register.Active = window == register;
            recover.Active = window == recover;
        }

        var notification = NotificationPanelLayout.Add(root);
        BuildSignIn(signIn, services, settings, notification, () => Show(register), () => Show(recover));
        BuildRegister(register, services, settings, notification, () => Show(signIn));
        BuildRecover(recover, services, settings, notification, () => Show(signIn));
        Show(signIn);
        // At the foot of the brand column: the way to the roster's sign-in, and why no store server answers.
        var roster = root.Link("RosterLogin", 60, 800 - 112, 400, "Character roster sign-in", () => root.Root!.Screens.Open(ScreenNames.Login));
        roster.Element.Attached(BrandColumn, Attach.Far(80, 32));
        OnBrand(roster);
        StoreStatusLabel.AddTo(root, services.StoreServer, 60, 800 - 72, 400, 64);
        root.Child("StoreStatus")?.Attached(BrandColumn, Attach.Far(8, 64));
        // The notification is added first for the windows' references, but it must draw on top.
        notification.Element.SetSiblingIndex(root.Children.Count);
        return root;
    }

    private static void BuildSignIn(Element w, AppServices services, AccountWindowSettings settings,
        NotificationPanel notification, Action toRegister, Action toRecover)
    {
        w.Flow(new Thickness(40, 32, 40, 24), 20);
        w.Text("Title", 44, "Sign in", Theme.FontTitle, color: Theme.Primary);
        var user = w.LabelledField("UserName", "User name");
        var password = w.LabelledField("Password", "Password", password: true);
        var remember = w.Switch("RememberMe", "Remember me");
        var button = w.Button("SignInButton", 56, "Sign in");
        var busy = Busy(w, "Signing in…");
        var window = w.Add(new SignInWindow(services.Settings, services.Credentials, services.Http, services.Log, services.Paths, settings)
        {
            userName = user, password = password, rememberMe = remember, signInButton = button,
            busyIndicator = busy, notification = notification,
        });
        button.OnClick.AddListener(window.SignIn);
        // Tab and Shift+Tab through the fields, Enter signs in; a shown notification takes the keys instead.
        w.Add(new FocusScope().Through(user, password)).OnSubmit.AddListener(window.SignIn);
        w.Link("ToRegister", "Create an account", toRegister);
        w.Link("ToRecover", "Forgot your password?", toRecover).SpaceBefore(-12);
    }

    private static void BuildRegister(Element w, AppServices services, AccountWindowSettings settings,
        NotificationPanel notification, Action toSignIn)
    {
        // Five fields on the one card: a tighter gap than the other windows'.
        w.Flow(new Thickness(40, 20, 40, 16), 10);
        w.Text("Title", 44, "Create an account", Theme.FontTitle, color: Theme.Primary);
        var user = w.LabelledField("UserName", "User name");
        var password = w.LabelledField("Password", "Password", password: true);
        var confirm = w.LabelledField("ConfirmPassword", "Confirm password", password: true);
        var email = w.LabelledField("Email", "E-mail", "name@example.com");
        var terms = w.Switch("TermsOfUse", "I accept the terms of use");
        var button = w.Button("RegisterButton", 56, "Create account");
        var busy = Busy(w, "Creating your account…");
        var window = w.Add(new RegistrationWindow(services.Http, services.Log, services.Paths, settings)
        {
            userName = user, password = password, confirmPassword = confirm, email = email, termsOfUse = terms,
            registerButton = button, busyIndicator = busy, notification = notification, created = toSignIn,
        });
        button.OnClick.AddListener(window.Register);
        w.Add(new FocusScope().Through(user, password, confirm, email)).OnSubmit.AddListener(window.Register);
        w.Link("ToSignIn", "Back to sign in", toSignIn);
    }

    private static void BuildRecover(Element w, AppServices services, AccountWindowSettings settings,
        NotificationPanel notification, Action toSignIn)
    {
        w.Flow(new Thickness(40, 32, 40, 24), 20);
        w.Text("Title", 44, "Recover your password", Theme.FontTitle, color: Theme.Primary);
        w.Text("Hint", 60, "Enter the e-mail address of your account; we will send you a link.", Theme.FontSmall,
            color: Theme.MutedText, wrap: true).SpaceBefore(-10);
        var email = w.LabelledField("Email", "E-mail", "name@example.com");
        var button = w.Button("RecoverButton", 56, "Send");
        var busy = Busy(w, "Sending…");
        var window = w.Add(new RecoveryWindow(services.Http, services.Log, services.Paths, settings)
        {
            email = email, recoverButton = button, busyIndicator = busy, notification = notification,
        });
        button.OnClick.AddListener(window.Recover);
        w.Add(new FocusScope().Through(email)).OnSubmit.AddListener(window.Recover);
        w.Link("ToSignIn", "Back to sign in", toSignIn);
    }
}
