namespace Tallora.StoreServer.Storage;

/// <summary>Failed sign-ins, so every instance on one database counts the same failures against the sign-in limit.</summary>
internal interface ISignInFailureStore
{
    /// <summary>Failed sign-ins after <paramref name="since"/>: for the name from the client, for the name, and from the client.</summary>
    Task<SignInFailureCounts> CountSignInFailuresAsync(string name, string client, DateTimeOffset since, CancellationToken ct);

    /// <summary>Records one failed sign-in and forgets those at or before <paramref name="forgetBefore"/>.</summary>
    Task RecordSignInFailureAsync(string name, string client, DateTimeOffset at, DateTimeOffset forgetBefore, CancellationToken ct);

    /// <summary>Forgets the failures of this name from this client, after it signed in.</summary>
    Task ClearSignInFailuresAsync(string name, string client, CancellationToken ct);
}
