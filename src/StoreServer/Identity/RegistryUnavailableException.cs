namespace Tallora.StoreServer.Identity;

/// <summary>The registry could not be asked, or gave no verdict.</summary>
internal sealed class RegistryUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
