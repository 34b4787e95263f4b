using System.Diagnostics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Theming;

namespace Tallora.Merchant.Shell;

/// <summary>
/// The app put together: configuration, log, stored settings, credentials, HTTP, the store server
/// (embedded when none is configured), the screens and the host that runs their frames.
/// </summary>
/// <remarks>
/// The host is made on the thread that builds the app, and every frame runs there: a window's GL
/// context belongs to the thread that opened it. The credential store opens on a worker thread at the
/// same time; the embedded store server's process starts once the first frame is on screen (or when an
/// exchange needs it first). Nothing on this thread waits for them; whatever needs them awaits them on
/// the UI thread instead.
/// </remarks>
public sealed partial class MerchantApp : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _owned = new();

    private MerchantApp(MerchantSettings settings, AppLog log, AppServices services, IUiHost host, StoreServerConnection store, Task startup)
    {
        Settings = settings;
        Log = log;
        Services = services;
        Host = host;
        Store = store;
        Startup = startup;
    }

    /// <summary>The resolved settings.</summary>
    public MerchantSettings Settings { get; }

    /// <summary>The log.</summary>
    public AppLog Log { get; }

    /// <summary>The services the controllers use.</summary>
    public AppServices Services { get; }

    /// <summary>The host running the frames.</summary>
    public IUiHost Host { get; }

    /// <summary>The store server the exchanges go to.</summary>
    public StoreServerConnection Store { get; }

    /// <summary>Completes (without fault) once the store server and the credential store are ready.</summary>
    public Task Startup { get; }

    /// <summary>Runs the app with its command line; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        // The embedded store server's own process: no window, no configuration, no log of the app's.
        if (args is [EmbeddedServerChild.Switch, ..]) return EmbeddedServerChild.Run(args);
        if (CommandLineHelp.Answer(args) is { } answer)
        {
            Console.WriteLine(answer);
            return 0;
        }

        // The window's code compiles on a worker while this thread reads the configuration and opens the window.
        if (!args.Contains("--headless")) new Thread(() => WindowCode.Prepare()) { IsBackground = true, Name = "Window code" }.Start();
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

        MerchantApp app;
        try
        {
            app = Create(configuration, headless: settings.Headless);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        try
        {
            return script != null ? app.RunScript(script) : app.RunUntilQuit();
        }
        finally
        {
            app.Close();
        }
    }

    /// <summary>
    /// Builds the app on the calling thread, which runs its frames from then on, and opens its first
    /// screen (no frame has run yet). The credential store is still opening when this returns, and the
    /// embedded store server waits for <see cref="StoreServerConnection.Launch"/>; see <see cref="Startup"/>.
    /// </summary>
    /// <exception cref="WindowUnavailableException">A window was asked for and none can be opened.</exception>
    public static MerchantApp Create(MerchantConfiguration configuration, bool headless)
    {
        var settings = configuration.Settings;
        // Everything but the window is made on a worker thread while this thread opens the window:
        // opening it (the GL context above all) is the longest step before the first frame.
        // The first screen's warm-up runs beside them on a worker of its own, so that nothing else waits for it.
        var warmUp = Task.Run(() => WarmUp(configuration));
        var preparing = Task.Run(() => Prepare(settings, configuration));
        // The font is found and loaded on a worker too, its ASCII glyphs drawn at the sizes of the theme's text (the
        // first screen's), so that the first frame only uploads them.
        var theme = new Theme();
        var fontSearch = headless ? null : Task.Run(() => FontLocator.Search(configuration.Values[FontPathKey],
            [theme.FontSmall, theme.FontBody, theme.FontTitle, theme.FontHeader]));
        var windowErrors = new List<string>();
        IUiHost host;
        try
        {
            host = headless ? new HeadlessHost() : CreateWindowHost(windowErrors.Add, fontSearch!,
                bool.TryParse(configuration.Values[AntialiasingKey], out var msaa) ? msaa : null,
                scripted: settings.ScriptPath != null);
        }
        catch
        {
            // No window was made, so blocking this thread on the server's stop is harmless.
            preparing.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        // The worker needs nothing from this thread, so waiting for it here cannot deadlock.
        var (log, store, credentials, stored, http, rosterHttp) = preparing.GetAwaiter().GetResult();
        warmUp.GetAwaiter().GetResult();
        foreach (var error in windowErrors) log.Error(error);
        if (host is WindowHost window) log.Information($"Window input: {window.InputPath}.");
        host.Root.Error += UnexpectedFailure.LogTo(log);
        var device = new DesktopDeviceServices(log, host.RequestQuit);
        var services = new AppServices(stored, credentials, log, new WaitingStoreHttpClient(http, store),
            new WaitingStoreHttpClient(rosterHttp, store), device,
            new StorePaths(store.Addresses))
        { StoreServer = store, DataDirectory = settings.DataDirectory, LogFile = log.FilePath };

        var startup = Task.WhenAll(store.Ready, credentials.Chosen);
        var app = new MerchantApp(settings, log, services, host, store, startup);
        app._owned.Add(store);
        app._owned.Add(new DisposeAction(http.Dispose));
        app._owned.Add(new DisposeAction(rosterHttp.Dispose));
        ScreenCatalog.RegisterAll(host.Root.Screens, services, EmbeddedDefaults.Under(configuration.Values, store));
        host.Root.Screens.Open(ScreenCatalog.First);
        return app;
    }

    /// <summary>Builds the app on the calling thread, starts the store server and waits for it and the credential store.</summary>
    public static async Task<MerchantApp> StartAsync(MerchantConfiguration configuration, bool headless)
    {
        var app = Create(configuration, headless);
        app.Store.Launch();
        await app.Startup;
        return app;
    }

    /// <summary>Runs frames until the window is closed or the app quits, sleeping while nothing is due; returns 0.</summary>
    public int RunUntilQuit()
    {
        // The window paces itself; without one, frames are paced here so an idle app stays idle.
        var pace = Stopwatch.StartNew();
        long frame = 0;
        while (!Host.QuitRequested)
        {
            Host.RunFrame();
            // The first frame needs no store server: its process starts once the frame is on screen.
            Store.Launch();
            if (Host is HeadlessHost headless)
            {
                // The fixed-step clock keeps pace with the wall clock while frames have work.
                frame++;
                var due = TimeSpan.FromSeconds(frame * headless.FrameSeconds) - pace.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
            Host.WaitForWork(Timeout.InfiniteTimeSpan);
        }
        return 0;
    }

    /// <summary>
    /// Runs a parsed script; returns 0 when every step passed, 1 at the first failure. The first step
    /// runs once the store server and the credential store are ready, so scripts do not race start-up.
    /// </summary>
    public int RunScript(IReadOnlyList<ScriptLine> script, TextWriter? output = null, TextWriter? errors = null)
    {
        var driver = new UiDriver(Host);
        driver.Step();
        Store.Launch();
        driver.WaitUntil(() => Startup.IsCompleted, TimeSpan.FromMinutes(1));
        using var services = new MerchantScriptServices(Services.Settings, Log, ScriptRunner.LogMessagesWaitedFor(script));
        var runner = new ScriptRunner(driver, services, output ?? Console.Out, errors ?? Console.Error);
        return runner.Run(script);
    }

    /// <summary>Closes the window on this thread, then stops the services; blocks until they have stopped.</summary>
    public void Close()
    {
        CloseHost();
        DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        // The window goes first, before any await could move this method to another thread.
        CloseHost();
        foreach (var owned in _owned) await owned.DisposeAsync();
        Log.Dispose();
    }

    private void CloseHost() => (Host as IDisposable)?.Dispose();

    // The services that need no window: log, store server, credential store, stored settings, HTTP.
    private static Prepared Prepare(MerchantSettings settings, MerchantConfiguration configuration)
    {
        var dataProblem = DataDirectory.Prepare(settings.DataDirectory);
        var log = dataProblem == null ? AppLog.InDataDirectory(settings.DataDirectory) : new AppLog(null);
        log.FlushOnProcessExit();
        configuration.LogProblems(log);
        if (dataProblem != null)
            log.Error($"The data directory {settings.DataDirectory} cannot be used ({dataProblem}); settings and the remembered " +
                "password are kept for this run only.");

        var store = StoreServerConnection.Start(settings, log);
        PlainHttpWarning.LogFor(store.Addresses, log);
        var credentials = dataProblem == null
            ? new PendingCredentialStore(Task.Run(() => OpenCredentialStoreAsync(settings, log)))
            : new PendingCredentialStore(Task.FromResult<ICredentialStore>(new MemoryCredentialStore()));
        ISettingsStore stored = dataProblem == null ? new FileSettingsStore(settings.DataDirectory, log) : new MemorySettingsStore();
        // One cookie jar per sign-in: the merchant's and the roster's.
        var prepared = new Prepared(log, store, credentials, stored, new StoreHttpClient(), new StoreHttpClient());
        return prepared;
    }

    // While the window opens, the first screen is built and run for a frame once on a worker
    // thread, off-screen and with services of its own that reach nothing: the code the first frame
    // runs is then compiled already, and the window's first frame comes that much sooner.
    private static void WarmUp(MerchantConfiguration configuration)
    {
        try
        {
            var log = new AppLog(null, TextWriter.Null);
            using var http = new StoreHttpClient();
            var nowhere = new Uri("http://127.0.0.1:9/");
            var host = new HeadlessHost();
            var services = new AppServices(new MemorySettingsStore(), new MemoryCredentialStore(), log, http, http,
                new DesktopDeviceServices(log, host.RequestQuit), new StorePaths(new StoreAddresses(nowhere, nowhere, nowhere)));
            ScreenCatalog.RegisterAll(host.Root.Screens, services, configuration.Values);
            host.Root.Screens.Open(ScreenCatalog.First);
            host.RunFrame();
        }
        catch (Exception)
        {
            // Only a head start: whatever goes wrong here goes wrong again, and is reported, in the real window.
        }
    }

    private sealed record Prepared(AppLog Log, StoreServerConnection Store, PendingCredentialStore Credentials,
        ISettingsStore Stored, StoreHttpClient Http, StoreHttpClient RosterHttp) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            RosterHttp.Dispose();
            await Store.DisposeAsync();
            Log.Dispose();
        }
    }

    private static async Task<ICredentialStore> OpenCredentialStoreAsync(MerchantSettings settings, AppLog log)
    {
        try
        {
            // Only the bus of the configuration's own environment is asked; none means the file store.
            return await CredentialStoreFactory.CreateAsync(settings.DataDirectory, log, settings.SessionBusAddress ?? "");
        }
        catch (Exception e)
        {
            log.Error($"The credential store could not be opened ({e.Message}); the remembered password is kept for this run only.");
            return new MemoryCredentialStore();
        }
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
