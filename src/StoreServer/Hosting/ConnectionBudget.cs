namespace Tallora.StoreServer.Hosting;

/// <summary>
/// The places for connections: a total, shared by every listener, and a share for each client address. Refusals of a
/// share are logged one line a minute at most, so a client that keeps trying cannot fill the log either.
/// </summary>
internal sealed class ConnectionBudget(int total, int perAddress, ILogger log)
{
    private static readonly long WarningInterval = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;

    private readonly SemaphoreSlim places = new(total, total);
    private readonly Dictionary<string, int> shares = [];
    private long lastWarning = -WarningInterval;

    /// <summary>The total number of places.</summary>
    public int Total => total;

    /// <summary>Waits for a free place and takes it.</summary>
    public Task WaitForRoomAsync(CancellationToken ct) => places.WaitAsync(ct);

    /// <summary>Takes one of the address's share; false (and a warning now and then) when it holds the share already.</summary>
    public bool TryTakeShare(string key)
    {
        lock (shares)
        {
            var count = shares.GetValueOrDefault(key);
            if (count < perAddress)
            {
                shares[key] = count + 1;
                return true;
            }
        }

        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastWarning);
        if (now - last >= WarningInterval && Interlocked.CompareExchange(ref lastWarning, now, last) == last)
        {
            log.LogWarning("Connections from {Address} refused: it holds its share of {PerAddress} (of {Total} in all)", key, perAddress, total);
        }

        return false;
    }

    /// <summary>Gives back a place taken without a share.</summary>
    public void GiveBack() => places.Release();

    /// <summary>Gives back a place and the address's share.</summary>
    public void GiveBack(string key)
    {
        lock (shares)
        {
            if (shares.TryGetValue(key, out var count) && count > 1)
            {
                shares[key] = count - 1;
            }
            else
            {
                shares.Remove(key);
            }
        }

        places.Release();
    }
}
