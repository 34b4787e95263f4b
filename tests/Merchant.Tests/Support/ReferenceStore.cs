using Microsoft.Extensions.Logging;
using Tallora.StoreServer;

namespace Tallora.Merchant.Tests.Support;

/// <summary>The reference store server on a free loopback port with its own temporary data, for one test.</summary>
public sealed class ReferenceStore : IAsyncDisposable
{
    private ReferenceStore(RunningStoreServer server, DirectoryInfo directory)
    {
        Server = server;
        Directory = directory;
    }

    public RunningStoreServer Server { get; }
    public DirectoryInfo Directory { get; }
    public Uri Address => Server.BaseAddress;

    public static async Task<ReferenceStore> StartAsync()
    {
        var dir = System.IO.Directory.CreateTempSubdirectory("tallora-store-");
        var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = dir.FullName,
            // Slow hashing guards real passwords; a test's throwaway accounts need not wait for it.
            PasswordHashIterations = 1_000,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        return new ReferenceStore(server, dir);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(true); } catch (IOException) { }
    }
}
