namespace Tallora.StoreServer.Storage;

/// <summary>Failed sign-ins within the window: for this name from this client, for this name from anywhere, and from this client for any name.</summary>
internal sealed record SignInFailureCounts(int NameFromClient, int Name, int Client);
