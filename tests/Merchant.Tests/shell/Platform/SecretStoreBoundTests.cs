using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Shell.Platform;

/// <summary>
/// A desktop secret store that never answers (a real GNOME Keyring stopped with SIGSTOP on a private bus): each call
/// gives up after its bound, says so in the log, and the app goes on as it does without a secret store.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SecretStoreBoundTests : IDisposable
{
    private const string Password = "Gizli şifre & 123=xyz";
    // The bound of each call once the keyring is stopped. Until then the store keeps its usual bound: a running
    // keyring on a loaded machine may take longer than this to answer, which would be no test of a hung one.
    private static readonly TimeSpan Bound = TimeSpan.FromMilliseconds(500);

    // At start-up the session bus itself answers the first calls before the stopped keyring is asked: a bound that
    // leaves it time even under load.
    private static readonly TimeSpan StartUpBound = TimeSpan.FromSeconds(2);

    // Only so that a bound that does not hold fails the test instead of hanging the run.
    private static readonly TimeSpan Backstop = TimeSpan.FromSeconds(60);

    private readonly TempDirectory _data = new();
    private readonly AppLog _log;

    public SecretStoreBoundTests()
    {
        _log = new AppLog(_data.File(AppLog.FileName), TextWriter.Null);
    }

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    [NeedsSecretStoreFact]
    public async Task A_secret_store_that_never_answers_at_start_up_leaves_the_password_to_the_file_and_the_line_says_why()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        bus.PauseKeyring();

        var store = await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address, StartUpBound).WaitAsync(Backstop);

        Assert.IsType<FileCredentialStore>(store);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Information, line.Level);
        Assert.Equal("No desktop secret store is reachable (the secret store cannot be used: no answer to OpenSession within 2 s); "
            + $"the remembered password is kept in {_data.File(FileCredentialStore.FileName)}, protected by file permissions alone.", line.Message);
    }

    [NeedsSecretStoreFact]
    public async Task A_secret_store_that_stops_answering_fails_each_call_after_its_bound_and_answers_again_once_it_goes_on()
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        var store = Assert.IsType<SecretServiceCredentialStore>(await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address));
        Assert.True(await store.SetAsync("password", Password));
        var usual = store.CallBound;
        bus.PauseKeyring();
        store.CallBound = Bound;

        Assert.Null(await store.GetAsync("password").WaitAsync(Backstop));
        Assert.False(await store.SetAsync("password", "yeni").WaitAsync(Backstop));
        Assert.False(await store.DeleteAsync("password").WaitAsync(Backstop));

        Assert.Equal(
            [
                "The desktop secret store could not read \"password\": no answer to SearchItems within 0.5 s",
                "The desktop secret store could not store \"password\": no answer to ReadAlias within 0.5 s",
                "The desktop secret store could not delete \"password\": no answer to SearchItems within 0.5 s",
            ],
            _log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message));
        Assert.False(File.Exists(_data.File(FileCredentialStore.FileName)));

        // Nothing was changed while it did not answer, and the same connection works once it goes on.
        bus.ResumeKeyring();
        store.CallBound = usual;
        Assert.Equal(Password, await store.GetAsync("password").WaitAsync(Backstop));
    }

    [NeedsSecretStoreFact]
    public async Task A_sign_in_with_remember_me_reaches_the_next_screen_while_the_secret_store_never_answers()
    {
        await using var server = await ReferenceStore.StartAsync();
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true);
        var credentials = Assert.IsType<SecretServiceCredentialStore>(await CredentialStoreFactory.CreateAsync(_data.Path, _log, bus.Address));
        using var app = new AppHarness(server.Address, credentials: credentials);
        app.Open(ScreenNames.SignIn);
        const string window = "Card/SignInWindow/";
        var d = app.Driver;
        d.Click(window + "ToRegister");
        d.Type("Card/RegisterWindow/UserName", "ayse");
        d.Type("Card/RegisterWindow/Password", "gizli-1");
        d.Type("Card/RegisterWindow/ConfirmPassword", "gizli-1");
        d.Type("Card/RegisterWindow/Email", "ayse@example.com");
        d.Click("Card/RegisterWindow/TermsOfUse");
        d.Click("Card/RegisterWindow/RegisterButton");
        app.WaitFor(() => d.Find("Notification").IsActiveInHierarchy, "the notification");
        Assert.Equal("Account Created", d.TextOf("Notification/Card/Title"));
        d.Click("Notification/Card/OK");
        bus.PauseKeyring();
        credentials.CallBound = Bound;

        app.Driver.Find(window + "UserName").Require<TextField>().Text = "ayse";
        app.Driver.Find(window + "Password").Require<TextField>().Text = "gizli-1";
        app.Driver.Find(window + "RememberMe").Require<Toggle>().IsOn = true;
        app.Driver.Click(window + "SignInButton");
        app.WaitFor(() => app.Driver.ScreenName != ScreenNames.SignIn, "the next screen");

        Assert.Equal(ScreenNames.Loading, app.Driver.ScreenName);
        Assert.Contains("The desktop secret store could not store \"password\": no answer to ReadAlias within 0.5 s", _log.Lines.Select(l => l.Message));
    }
}
