using System.Diagnostics.Metrics;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// The server's own instruments, in the meter <see cref="MeterName"/>: refusals by limit, the password hashing queue,
/// and the database connections in use and waited for. Requests and their latency per endpoint come from ASP.NET
/// Core's own meter; "/metrics" shows both.
/// </summary>
internal sealed class StoreMetrics
{
    /// <summary>The name of the server's meter.</summary>
    public const string MeterName = "Tallora.StoreServer";

    private readonly Counter<long> refusals;
    private readonly UpDownCounter<long> hashesWaiting;
    private readonly UpDownCounter<long> hashesRunning;
    private readonly Histogram<double> hashWait;
    private readonly UpDownCounter<long> connectionsInUse;
    private readonly Histogram<double> connectionWait;

    /// <summary>The instruments, made in a meter of <paramref name="meters"/>.</summary>
    public StoreMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        refusals = meter.CreateCounter<long>("tallora.refusals", "{request}", "Requests refused by a limit, by the limit's name.");
        hashesWaiting = meter.CreateUpDownCounter<long>("tallora.password_hash.waiting", "{hash}", "Password hashes waiting for a core.");
        hashesRunning = meter.CreateUpDownCounter<long>("tallora.password_hash.running", "{hash}", "Password hashes being computed.");
        hashWait = meter.CreateHistogram<double>("tallora.password_hash.wait", "s", "How long a password hash waited for a core.");
        connectionsInUse = meter.CreateUpDownCounter<long>("tallora.db.connections.in_use", "{connection}", "Database connections taken from the pool and not yet given back.");
        connectionWait = meter.CreateHistogram<double>("tallora.db.connection.wait", "s", "How long a request waited for a database connection.");
    }

    /// <summary>A request refused by the limit of the given name ("sign-in", "registration", "recovery", "failed-sign-ins").</summary>
    public void Refused(string limit) => refusals.Add(1, new KeyValuePair<string, object?>("limit", limit));

    /// <summary>A hash starts waiting for its turn.</summary>
    public void HashQueued() => hashesWaiting.Add(1);

    /// <summary>A hash that waited <paramref name="waited"/> starts running.</summary>
    public void HashStarted(TimeSpan waited)
    {
        hashesWaiting.Add(-1);
        hashesRunning.Add(1);
        hashWait.Record(waited.TotalSeconds);
    }

    /// <summary>A hash gave up waiting (its request was cancelled).</summary>
    public void HashAbandoned() => hashesWaiting.Add(-1);

    /// <summary>A running hash ended.</summary>
    public void HashEnded() => hashesRunning.Add(-1);

    /// <summary>A connection was opened (taken from the pool) after <paramref name="waited"/>.</summary>
    public void ConnectionTaken(TimeSpan waited)
    {
        connectionsInUse.Add(1);
        connectionWait.Record(waited.TotalSeconds);
    }

    /// <summary>A connection was closed (given back to the pool).</summary>
    public void ConnectionReturned() => connectionsInUse.Add(-1);
}
