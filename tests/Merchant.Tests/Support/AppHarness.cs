using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Identity;
using Tallora.Merchant.Shell;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// The app's screens on a headless host with real services: settings and credentials in memory or
/// in a data directory, the shared HTTP client, a log kept in memory, and recording device services.
/// </summary>
public sealed class AppHarness : IDisposable
{
    /// <param name="storeAddress">The store server; every address setting points there.</param>
    /// <param name="settings">Stored settings; in memory when null.</param>
    /// <param name="credentials">Credential storage; in memory when null.</param>
    /// <param name="timeout">How long an exchange may take; the client's default when null.</param>
    /// <param name="configuration">The screens' configuration; every screen's defaults when null.</param>
    public AppHarness(Uri? storeAddress = null, ISettingsStore? settings = null, ICredentialStore? credentials = null,
        TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? configuration = null)
    {
        Log = new AppLog(null, TextWriter.Null);
        Settings = settings ?? new MemorySettingsStore();
        Credentials = credentials ?? new MemoryCredentialStore();
        Http = new StoreHttpClient(timeout);
        RosterHttp = new StoreHttpClient(timeout);
        var addresses = new StoreAddresses(storeAddress, storeAddress, storeAddress);
        Services = new AppServices(Settings, Credentials, Log, Http, RosterHttp, Device, new StorePaths(addresses));
        Host = new HeadlessHost();
        Host.Root.Error += UnexpectedFailure.LogTo(Log);
        // The identity screen checks a sample with the registry service whenever it opens: a test that does not
        // point it elsewhere has it sent to a closed loopback port, never to the published service.
        var values = new Dictionary<string, string?>
        {
            [RegistrySettings.ServiceUrlKey] = new Uri(Tallora.TestSupport.FreePort.ClosedAddress(), RegistrySettings.ServicePath).ToString(),
        };
        foreach (var (key, value) in configuration ?? new Dictionary<string, string?>()) values[key] = value;
        Registry = ScreenCatalog.RegisterAll(Host.Root.Screens, Services, new ConfigurationBuilder().AddInMemoryCollection(values).Build());
        Driver = new UiDriver(Host);
    }

    public AppLog Log { get; }
    public ISettingsStore Settings { get; }
    public ICredentialStore Credentials { get; }
    public StoreHttpClient Http { get; }
    public StoreHttpClient RosterHttp { get; }
    public TestDevice Device { get; } = new();
    public AppServices Services { get; }
    public HeadlessHost Host { get; }
    public FeatureRegistry Registry { get; }
    public UiDriver Driver { get; }

    /// <summary>Opens a screen and runs one frame.</summary>
    public void Open(string screen)
    {
        Host.Root.Screens.Open(screen);
        Driver.Step();
    }

    /// <summary>
    /// Runs <paramref name="action"/> in a frame, as a press would: the awaits of what it starts come
    /// back on the UI thread. Called straight from a test, they would resume on the test framework's
    /// threads and race the frames.
    /// </summary>
    public void OnUi(Action action)
    {
        Host.Root.Scheduler.Post(action);
        Driver.Step();
    }

    /// <summary>Runs frames until the condition holds, within ten seconds of wall-clock time (network replies).</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        if (!Driver.WaitUntil(condition, TimeSpan.FromSeconds(10)))
            throw new Xunit.Sdk.XunitException("Timed out waiting for " + what + ". Log: " +
                string.Join(" | ", Log.Lines.Select(l => l.Message)));
    }

    public IEnumerable<string> LogMessages => Log.Lines.Select(l => l.Message);

    public void Dispose()
    {
        Http.Dispose();
        RosterHttp.Dispose();
        Log.Dispose();
    }
}
