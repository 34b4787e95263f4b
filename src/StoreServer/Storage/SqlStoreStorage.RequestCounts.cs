using System.Collections.Concurrent;

namespace Tallora.StoreServer.Storage;

/// <summary>Requests per limit and client address, counted in the database so every instance enforces the same limits.</summary>
internal sealed partial class SqlStoreStorage : IRequestCountStore
{
    /// <summary>Steps of a limit's window: a burst cannot double the limit across a window's edge.</summary>
    private const int Steps = 6;

    // When each limit's steps that left its window are next swept away, by this instance.
    private readonly ConcurrentDictionary<string, long> nextSweep = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public async Task<RequestAllowance> CountRequestAsync(string limit, string client, int permits, TimeSpan window, DateTimeOffset now, CancellationToken ct)
    {
        var stepLength = Math.Max(1, (long)window.TotalMilliseconds / Steps);
        var at = Stamp(now);
        var step = at - (at % stepLength);
        var from = step - ((Steps - 1) * stepLength);
        RequestAllowance allowance;
        await using (var connection = await database.OpenAsync(ct))
        {
            // The count and the increment are one step for this client and limit, on every instance alike.
            await using var transaction = await database.BeginWriteAsync(connection, ct);
            if (database.KeyLockStatement is { } statement)
            {
                await using var lockKey = Command(connection, transaction, statement, ("@key", limit + "|" + client));
                await lockKey.ExecuteNonQueryAsync(ct);
            }

            var (counted, oldest) = (await QueryAsync(
                connection,
                transaction,
                "SELECT COALESCE(SUM(requests), 0), COALESCE(MIN(step), 0) FROM request_counts WHERE limit_name = @limit AND client = @client AND step >= @from",
                r => (r.GetInt64(0), r.GetInt64(1)),
                ct,
                ("@limit", limit), ("@client", client), ("@from", from)))[0];
            if (counted >= permits)
            {
                // Permits come back when the oldest step holding some leaves the window.
                return new RequestAllowance(false, TimeSpan.FromMilliseconds(oldest + (Steps * stepLength) - at));
            }

            await using (var count = Command(
                connection,
                transaction,
                """
                INSERT INTO request_counts (limit_name, client, step, requests) VALUES (@limit, @client, @step, 1)
                ON CONFLICT (limit_name, client, step) DO UPDATE SET requests = request_counts.requests + 1
                """,
                ("@limit", limit), ("@client", client), ("@step", step)))
            {
                await count.ExecuteNonQueryAsync(ct);
            }

            await transaction.CommitAsync(ct);
            allowance = new RequestAllowance(true, TimeSpan.Zero);
        }

        // Steps that left the window count for nothing; once a minute this instance removes those of the limit. On its own,
        // outside any transaction, and only rows older than any a count still touches, so it never waits on a counting client.
        var sweepDue = nextSweep.GetOrAdd(limit, 0);
        if (at >= sweepDue && nextSweep.TryUpdate(limit, at + 60_000, sweepDue))
        {
            await ExecuteAsync("DELETE FROM request_counts WHERE limit_name = @limit AND step < @from", ct, ("@limit", limit), ("@from", from));
        }

        return allowance;
    }
}
