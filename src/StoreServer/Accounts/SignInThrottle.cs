using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>
/// The limit on failed sign-ins, kept in the database so every instance counts the same failures. Three counts over
/// <see cref="StoreServerOptions.SignInWindow"/>, all of completed failures only (a try still being checked counts for
/// nothing, so simultaneous correct sign-ins all pass):
/// a name from one client address (<see cref="StoreServerOptions.MaxFailedSignIns"/>), so a stranger locks only himself out;
/// a name from anywhere (<see cref="StoreServerOptions.MaxFailedSignInsPerName"/>), a far higher backstop against guesses
/// spread over many addresses; and one client address over all names (<see cref="StoreServerOptions.MaxFailedSignInsPerClient"/>),
/// so one password cannot be tried on every name.
/// </summary>
internal sealed class SignInThrottle(ISignInFailureStore failures, StoreServerOptions options, Hosting.StoreMetrics metrics)
{
    /// <summary>The limit's name in the refusal metrics.</summary>
    public const string LimitName = "failed-sign-ins";

    /// <summary>Whether a try for the name from this client may be checked at all.</summary>
    public async Task<bool> AllowsAsync(string name, string client, CancellationToken ct)
    {
        var counts = await failures.CountSignInFailuresAsync(name, client, options.Clock.GetUtcNow() - options.SignInWindow, ct);
        var allowed = counts.NameFromClient < options.MaxFailedSignIns
            && counts.Name < options.MaxFailedSignInsPerName
            && counts.Client < options.MaxFailedSignInsPerClient;
        if (!allowed)
        {
            metrics.Refused(LimitName);
        }

        return allowed;
    }

    /// <summary>Records the outcome of a checked try: a failure counts, a success clears this client's failures for the name.</summary>
    public Task RecordAsync(string name, string client, bool succeeded, CancellationToken ct)
    {
        if (succeeded)
        {
            return failures.ClearSignInFailuresAsync(name, client, ct);
        }

        var now = options.Clock.GetUtcNow();
        return failures.RecordSignInFailureAsync(name, client, now, now - options.SignInWindow, ct);
    }
}
