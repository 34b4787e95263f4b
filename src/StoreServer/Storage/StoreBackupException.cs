namespace Tallora.StoreServer.Storage;

/// <summary>A backup or restore that could not be made; the message is one sentence naming the file or database and the cause.</summary>
internal sealed class StoreBackupException(string message, Exception? inner = null) : Exception(message, inner);
