namespace Tallora.StoreServer.Storage;

/// <summary>Merchants' personal and store profiles, one per account.</summary>
internal interface IProfileStore
{
    /// <summary>Creates or replaces the account's profile.</summary>
    Task SaveProfileAsync(long accountId, ProfileRecord profile, CancellationToken ct);

    /// <summary>The account's profile, or null when none was saved.</summary>
    Task<ProfileRecord?> LoadProfileAsync(long accountId, CancellationToken ct);
}
