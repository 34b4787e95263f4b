using Tallora.Merchant.Profile;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.TestSupport;
using Tallora.Toolkit.Widgets;
using Calendar = Tallora.Toolkit.Widgets.Calendar;

namespace Tallora.Merchant.Tests.Profile;

/// <summary>The profile screen of the real app on a headless host, against a scripted store server, with today fixed.</summary>
public sealed class ProfileFixture : IAsyncDisposable
{
    public const string Reply = "ann|Ann|Lee|10000000146|05/03/1990|34|Turkey|555-0100|Ann's Tea";

    private readonly string? _reply;

    private ProfileFixture(LoopbackHttpServer server, AppHarness app, string? reply)
    {
        Server = server;
        App = app;
        _reply = reply;
    }

    public LoopbackHttpServer Server { get; }
    public AppHarness App { get; }

    public static async Task<ProfileFixture> StartAsync(string? reply = Reply, string user = "ann", int status = 200)
    {
        var server = await LoopbackHttpServer.StartAsync();
        if (reply != null) server.Reply("Tallora/loaduserdata.php", reply, status);
        server.Reply("Tallora/userdata.php", "Profile saved.");
        var app = new AppHarness(server.Address);
        app.Device.Now = new DateTime(2026, 12, 23, 10, 0, 0);
        app.Settings.Set(SettingKeys.Username, user);
        return new ProfileFixture(server, app, status < 400 ? reply : null);
    }

    /// <summary>Opens the screen and waits until the reply to its load has been handled: logged, or its failure logged.</summary>
    public void OpenAndLoad()
    {
        int handled = Handled();
        App.Open(ScreenNames.Profile);
        App.WaitFor(() => Handled() > handled, "the load");
    }

    /// <summary>Presses reload and waits as <see cref="OpenAndLoad"/> does.</summary>
    public void Reload()
    {
        int handled = Handled();
        App.Driver.Click("Card/LoadButton");
        App.WaitFor(() => Handled() > handled, "the reload");
    }

    // A load is handled once its reply (or its error) is logged and the reply, split on a worker, has filled the form.
    private int Handled() => App.Driver.Exists("Card/DataEntry") && App.Driver.Find("Card/DataEntry").Get<DataEntry>() is { IsFilling: true } ? -1
        : App.Log.Lines.Count(l => l.Message == _reply || l.Message.StartsWith("Error: ", StringComparison.Ordinal));

    public T Widget<T>(string path) where T : class => App.Driver.Find(path).Require<T>();
    public string Text(string path) => App.Driver.TextOf(path)!;
    public Calendar Calendar => Widget<Calendar>("CalendarPanel/Card/Calendar");
    public Dropdown Country => Widget<Dropdown>("Card/countryInput");
    public DataEntry Form => Widget<DataEntry>("Card/DataEntry");
    public CalendarBinding Binding => Widget<CalendarBinding>("CalendarPanel");
    public IReadOnlyList<string> Log => App.LogMessages.ToList();
    public IReadOnlyList<string> Errors => App.Log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message).ToList();

    public void SetField(string path, string text) => Widget<TextField>(path).Text = text;

    /// <summary>Presses submit and waits for the upload to reach the server and its outcome to be logged.</summary>
    public RecordedRequest Submit(string outcome = "Form upload complete!")
    {
        int before = Server.RequestsTo("Tallora/userdata.php").Count;
        App.Driver.Click("Card/SubmitButton");
        App.WaitFor(() => Server.RequestsTo("Tallora/userdata.php").Count > before && App.Log.Lines.Any(l => l.Message == outcome),
            "the upload");
        return Server.RequestsTo("Tallora/userdata.php")[before];
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Server.DisposeAsync();
    }
}
