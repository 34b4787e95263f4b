namespace Tallora.StoreServer.Storage;

/// <summary>Whether a request was within its limit, and if not, how long until the oldest counted step leaves the window.</summary>
internal readonly record struct RequestAllowance(bool Allowed, TimeSpan RetryAfter);
