using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// Connection limits: a total below what the process's descriptors allow (connections past it are not accepted
/// until a place frees up), a share per client address, and timeouts for idle connections and slow headers. One client
/// holding thousands of idle connections thus neither locks the others out nor runs the process out of descriptors.
/// </summary>
internal static class ConnectionLimits
{
    /// <summary>Descriptors kept for everything that is not a client connection: the runtime, database files, logs.</summary>
    public const int Reserved = 128;

    /// <summary>
    /// Puts the bounded listeners in place of Kestrel's socket transport. Call after Kestrel is added; the timeouts are set
    /// by <see cref="ApplyTimeouts"/>.
    /// </summary>
    public static void AddBoundedTransport(IServiceCollection services, ConnectionLimitOptions limits)
    {
        services.RemoveAll<IConnectionListenerFactory>();
        services.AddSingleton(provider => new ConnectionBudget(
            limits.MaxConnections ?? FromDescriptorLimit(DescriptorLimit()),
            limits.MaxConnectionsPerAddress,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger("Tallora.StoreServer.Connections")));
        services.AddSingleton<IConnectionListenerFactory>(provider => new BoundedListenerFactory(
            ActivatorUtilities.CreateInstance<SocketTransportFactory>(provider),
            provider.GetRequiredService<ConnectionBudget>()));
    }

    /// <summary>Keep-alive and request-header timeouts.</summary>
    public static void ApplyTimeouts(KestrelServerOptions kestrel, ConnectionLimitOptions limits)
    {
        kestrel.Limits.KeepAliveTimeout = limits.KeepAliveTimeout;
        kestrel.Limits.RequestHeadersTimeout = limits.RequestHeadersTimeout;
    }

    /// <summary>The default total for a descriptor limit: half of what is left beside the reserve, between 16 and 10,000.</summary>
    public static int FromDescriptorLimit(long? descriptors) =>
        descriptors is not { } limit ? 10_000 : (int)Math.Clamp((limit - Reserved) / 2, 16, 10_000);

    /// <summary>The process's soft limit of open descriptors, or null when unknown or unlimited.</summary>
    public static long? DescriptorLimit()
    {
        try
        {
            // "Max open files            1024                 1048576              files"
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or no /proc: the fixed ceiling holds.
        }

        return null;
    }

    /// <summary>The key a connection counts under: its IPv4 address, or the /64 of an IPv6 one.</summary>
    public static string Key(EndPoint? remote) => ClientAddress.Key((remote as IPEndPoint)?.Address) ?? "local";
}
