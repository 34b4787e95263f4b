using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Accounts.AccountWindows;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The app put together: configuration, log, stored settings, credentials, HTTP, the store server
/// (embedded when none is configured), the screens and the host that runs their frames.
/// </summary>
public sealed partial class MerchantApp : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _owned = new();

    private MerchantApp(MerchantSettings settings, AppLog log, AppServices services, IUiHost host)
    {
        Settings = settings;
        Log = log;
        Services = services;
        Host = host;
    }

    /// <summary>The resolved settings.</summary>
    public MerchantSettings Settings { get; }

    /// <summary>The log.</summary>
    public AppLog Log { get; }

    /// <summary>The services the controllers use.</summary>
    public AppServices Services { get; }

    /// <summary>The host running the frames.</summary>
    public IUiHost Host { get; }

    /// <summary>Runs the app with its command line; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        var configuration = MerchantConfiguration.Build(args);
        var settings = configuration.Settings;
        IReadOnlyList<ScriptLine>? script = null;
        if (settings.ScriptPath != null)
        {
            // A malformed script stops the run before anything starts.
            try { script = ScriptParser.Parse(File.ReadAllLines(settings.ScriptPath)); }
            catch (Exception e) when (e is ScriptSyntaxException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("script not run: " + e.Message);
                return 2;
            }
        }

        var app = StartAsync(configuration, headless: settings.Headless).GetAwaiter().GetResult();
        try
        {
            return script != null ? app.RunScript(script) : app.RunUntilQuit();
        }
        finally
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Builds the app and opens its first screen (no frame has run yet).</summary>
    public static async Task<MerchantApp> StartAsync(MerchantConfiguration configuration, bool headless)
    {
        var settings = configuration.Settings;
        Directory.CreateDirectory(settings.DataDirectory);
        var log = AppLog.InDataDirectory(settings.DataDirectory);
        configuration.LogProblems(log);

        var (addresses, server) = await ResolveStoreAsync(settings, log);
        var store = new FileSettingsStore(settings.DataDirectory, log);
        var credentials = await CredentialStoreFactory.CreateAsync(settings.DataDirectory, log);
        var http = new StoreHttpClient();
        IUiHost? host = null;
        var device = new DesktopDeviceServices(log, () => host?.RequestQuit());
        var services = new AppServices(store, credentials, log, http, device, new StorePaths(addresses));
        host = headless ? new HeadlessHost() : CreateWindowHost(log, configuration.Values[FontPathKey],
            !string.Equals(configuration.Values[AntialiasingKey], "false", StringComparison.OrdinalIgnoreCase),
            scripted: settings.ScriptPath != null);
        host.Root.Error += e => log.Error("Unexpected failure: " + e.Message);

        var app = new MerchantApp(settings, log, services, host);
        if (server != null) app._owned.Add(server);
        app._owned.Add(new DisposeAction(http.Dispose));
        ScreenCatalog.RegisterAll(host.Root.Screens, services, configuration.Values);
        host.Root.Screens.Open(ScreenCatalog.First);
        return app;
    }

    /// <summary>Runs frames until the window is closed or the app quits; returns 0.</summary>
    public int RunUntilQuit()
    {
        // The window paces itself; without one, frames are paced here so an idle app stays idle.
        var pace = Stopwatch.StartNew();
        long frame = 0;
        while (!Host.QuitRequested)
        {
            Host.RunFrame();
            if (Host is HeadlessHost headless)
            {
                frame++;
                var due = TimeSpan.FromSeconds(frame * headless.FrameSeconds) - pace.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
        }
        return 0;
    }

    /// <summary>Runs a parsed script; returns 0 when every step passed, 1 at the first failure.</summary>
    public int RunScript(IReadOnlyList<ScriptLine> script, TextWriter? output = null, TextWriter? errors = null)
    {
        var driver = new UiDriver(Host);
        driver.Step();
        var runner = new ScriptRunner(driver, new MerchantScriptServices(Services.Settings, Log),
            output ?? Console.Out, errors ?? Console.Error);
        return runner.Run(script);
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        foreach (var owned in _owned) await owned.DisposeAsync();
        (Host as IDisposable)?.Dispose();
        Log.Dispose();
    }

    private sealed class DisposeAction(Action dispose) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            dispose();
            return ValueTask.CompletedTask;
        }
    }
}
