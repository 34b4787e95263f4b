using Brindle;
using Tallora.Merchant.Accounts;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

/// <summary>
/// The app's "Login" screen open on a headless host, talking to a scripted store server (or to any
/// address), with short forms for what the tests look at.
/// </summary>
public sealed class LoginSession : IAsyncDisposable
{
    public const string LoginPath = "Tallora/login.php";
    public const string RegisterPath = "Tallora/register.php";

    private readonly LoopbackHttpServer? _server;

    private LoginSession(LoopbackHttpServer? server, Uri address, bool panelUpdatesFirst)
    {
        _server = server;
        // The login name lives as long as the process; each test starts from its first use.
        DatabaseInteractor.Luser = "";
        Account.ResetValues();
        App = new AppHarness(address);
        if (panelUpdatesFirst)
        {
            // The controller's element goes after the panel, so the panel's frame work runs first.
            App.Host.Root.Screens.Register(ScreenNames.Login, () =>
            {
                var root = LoginScreen.Build(App.Services);
                root.Child("DatabaseInteractor")!.SetSiblingIndex(root.Children.Count);
                return root;
            });
        }
        App.Open(ScreenNames.Login);
    }

    /// <summary>Starts a scripted server and opens "Login" against it.</summary>
    public static async Task<LoginSession> StartAsync(bool panelUpdatesFirst = false)
    {
        var server = await LoopbackHttpServer.StartAsync();
        return new LoginSession(server, server.Address, panelUpdatesFirst);
    }

    /// <summary>Opens "Login" against an address of the test's choosing, with no scripted server.</summary>
    public static LoginSession Against(Uri address) => new(null, address, false);

    public AppHarness App { get; }
    public LoopbackHttpServer Server => _server ?? throw new InvalidOperationException("This session has no scripted server.");
    public UiDriver Driver => App.Driver;
    public DatabaseInteractor Controller => Driver.Find("DatabaseInteractor").Require<DatabaseInteractor>();

    public bool PanelShown => Driver.Find("MessagePanel").Active;
    public string? PanelText => Driver.TextOf("MessagePanel/MessageTX");
    public bool LoginShown => Driver.Find("LoginCard").Active;
    public bool RegisterShown => Driver.Find("RegisterCard").Active;

    public void ToRegister() => Driver.Click("LoginCard/ToRegisterButton");

    public void Type(string path, string text) => Driver.Type(path, text);

    public void PressEnter() => Driver.Press(Key.Enter);

    /// <summary>Fills the login fields (an empty text is left untyped).</summary>
    public void FillLogin(string user, string password)
    {
        if (user != "") Type("LoginCard/LuserText", user);
        if (password != "") Type("LoginCard/LpasswordText", password);
    }

    /// <summary>Opens the registration group and fills its fields (an empty text is left untyped).</summary>
    public void FillRegistration(string user, string email, string password, string repeat)
    {
        ToRegister();
        if (user != "") Type("RegisterCard/RuserText", user);
        if (email != "") Type("RegisterCard/RemailText", email);
        if (password != "") Type("RegisterCard/RpasswordText", password);
        if (repeat != "") Type("RegisterCard/RrePassText", repeat);
    }

    public void WaitForMessage(string text) =>
        App.WaitFor(() => Driver.ScreenName == ScreenNames.Login && PanelShown && PanelText == text, $"the message \"{text}\"");

    public void WaitForRequests(int count) => App.WaitFor(() => Server.Requests.Count >= count, count + " request(s)");

    /// <summary>The path of the field being edited, or null.</summary>
    public string? EditingField()
    {
        string[] fields =
        [
            "LoginCard/LuserText", "LoginCard/LpasswordText", "RegisterCard/RuserText", "RegisterCard/RemailText",
            "RegisterCard/RpasswordText", "RegisterCard/RrePassText",
        ];
        return fields.SingleOrDefault(f => Driver.Find(f).Require<TextField>().IsEditing);
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        if (_server != null) await _server.DisposeAsync();
    }
}
