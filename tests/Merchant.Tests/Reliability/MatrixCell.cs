using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// One cell of the fault matrix: the app on a headless host with its settings in a data directory,
/// every address on one fault server, and how the armed fault's error must read.
/// </summary>
public sealed class MatrixCell : IAsyncDisposable
{
    /// <summary>The time limit every client of the app gets here, so that a stall ends soon.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(400);

    private readonly string _directory;
    private readonly string _followed;

    private MatrixCell(FaultServer server, LoopbackHttpServer redirectTarget, string followed, FaultKind fault, string directory)
    {
        Server = server;
        _followed = followed;
        RedirectTarget = redirectTarget;
        Fault = fault;
        _directory = directory;
        var log = new AppLog(null, TextWriter.Null);
        Settings = new FileSettingsStore(directory, log);
        App = new AppHarness(server.Address, settings: Settings, timeout: Timeout, configuration: new Dictionary<string, string?>
        {
            ["Registry:ServiceUrl"] = server.At(Soap).AbsoluteUri,
            ["Registry:TimeoutSeconds"] = Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>The direct check's path on the fault server.</summary>
    public const string Soap = "Service/KPSPublic.asmx";

    public FaultServer Server { get; }
    public LoopbackHttpServer RedirectTarget { get; }
    public FaultKind Fault { get; }
    public FileSettingsStore Settings { get; }

    /// <summary>The SMTP fault server, for the support mail's row.</summary>
    public SmtpFaultServer? Smtp { get; set; }
    public AppHarness App { get; }
    public string SettingsFile => Path.Combine(_directory, "settings.json");

    public static async Task<MatrixCell> StartAsync(FaultKind fault)
    {
        var server = new FaultServer();
        var target = await LoopbackHttpServer.StartAnsweringAsync(c => Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(
            c.Response, "true\nSuccessfully logged in! \n Loading..."));
        // The redirect points under a path of this cell's own: a free port may have served another test a moment
        // ago, and a late request of that test (or of another run on this machine) can reach it; only a request
        // under this path is a redirect of this cell's followed.
        var followed = "redirect-" + Guid.NewGuid().ToString("N") + "/";
        server.RedirectTarget = new Uri(target.Address, followed);
        var directory = Directory.CreateTempSubdirectory("tallora-matrix-").FullName;
        return new MatrixCell(server, target, followed, fault, directory);
    }

    /// <summary>The requests that followed a redirect of this cell's fault server to <see cref="RedirectTarget"/>.</summary>
    public IReadOnlyList<RecordedRequest> FollowedRedirects =>
        RedirectTarget.Requests.Where(r => r.Path.StartsWith(_followed, StringComparison.Ordinal)).ToList();

    /// <summary>How many times the exchange is tried: a reset hits at a different point each time.</summary>
    public int Rounds => Fault == FaultKind.Reset ? 40 : 1;

    /// <summary>
    /// Whether an error text from the store server's client is the armed fault's. An invalid UTF-8
    /// reply is no failure of the exchange, so it has no error text.
    /// </summary>
    public bool IsItsError(string error, ReplyLimit limit)
    {
        string at = $"(127.0.0.1:{Server.Port})";
        return Fault switch
        {
            FaultKind.Refuse => error == "Connection refused " + at,
            FaultKind.Stall or FaultKind.Slow => error == $"No reply within {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} seconds {at}",
            FaultKind.ServerError => error == "HTTP/1.1 500 Internal Server Error",
            FaultKind.NotFound => error == "HTTP/1.1 404 Not Found",
            FaultKind.Huge => error == $"The reply is longer than {limit} {at}",
            FaultKind.Redirect => error == "HTTP/1.1 307 Temporary Redirect",
            FaultKind.Reset or FaultKind.Truncated => error.EndsWith(at, StringComparison.Ordinal),
            _ => false,
        };
    }

    /// <summary>Whether the armed fault fails the exchange itself (everything but a reply that is not UTF-8).</summary>
    public bool Fails => Fault != FaultKind.InvalidUtf8;

    public IReadOnlyList<string> ErrorLines => App.Log.Lines.Where(l => l.Level == AppLogLevel.Error).Select(l => l.Message).ToList();

    public IReadOnlyList<string> ErrorLinesSince(int count) => ErrorLines.Skip(count).ToList();

    /// <summary>Every text field shown on the open screen, by path, with its text.</summary>
    public IReadOnlyDictionary<string, string> ShownFields()
    {
        var fields = new Dictionary<string, string>();
        void Walk(Element e, string path)
        {
            if (!e.IsActiveInHierarchy || e.IsDestroyed) return;
            if (e.Get<TextField>() is { } field) fields[path] = field.Text;
            foreach (var child in e.Children) Walk(child, path.Length == 0 ? child.Name : path + "/" + child.Name);
        }
        if (App.Driver.ScreenName != null) Walk(App.Driver.Find(""), "");
        return fields;
    }

    public string SettingsOnDisk => File.Exists(SettingsFile) ? File.ReadAllText(SettingsFile) : "";

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        Server.Dispose();
        Smtp?.Dispose();
        await RedirectTarget.DisposeAsync();
        Directory.Delete(_directory, recursive: true);
    }
}
