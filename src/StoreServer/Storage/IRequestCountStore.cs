namespace Tallora.StoreServer.Storage;

/// <summary>Requests counted per limit and client address, so every instance on one database enforces the same request limits.</summary>
internal interface IRequestCountStore
{
    /// <summary>
    /// Counts one request of <paramref name="client"/> under <paramref name="limit"/> when fewer than
    /// <paramref name="permits"/> were counted over the sliding <paramref name="window"/> (six steps) ending at
    /// <paramref name="now"/>; a refused request is not counted. Answers when the client may try again after a refusal.
    /// </summary>
    Task<RequestAllowance> CountRequestAsync(string limit, string client, int permits, TimeSpan window, DateTimeOffset now, CancellationToken ct);
}
