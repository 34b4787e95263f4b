namespace Tallora.StoreServer.Storage;

/// <summary>A stored account; the password only as its salted hash.</summary>
internal sealed record AccountRecord(long Id, string Name, string Email, string PasswordHash, bool Active);
