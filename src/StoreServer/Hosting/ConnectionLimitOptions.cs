namespace Tallora.StoreServer.Hosting;

/// <summary>How many connections the server holds, from everyone and from one client address, and how long an idle one stays.</summary>
public sealed class ConnectionLimitOptions
{
    /// <summary>
    /// Connections held at once; further ones are closed as they arrive. Null: derived from the process's descriptor limit,
    /// (limit − 128) / 2 between 16 and 10,000, so connections and what each may open beside it (a database or registry
    /// connection) never use up the descriptors.
    /// </summary>
    public int? MaxConnections { get; init; }

    /// <summary>Connections one client address (an IPv6 client: its /64) may hold at once; further ones are closed as they arrive.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 128;

    /// <summary>How long a connection may stay open between requests, or before its first one.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
