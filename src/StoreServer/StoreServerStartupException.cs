namespace Tallora.StoreServer;

/// <summary>
/// The one exception <see cref="StoreServerHost.StartAsync"/> throws when a server cannot start: a setting it cannot use,
/// a data directory or database it cannot open, an address it cannot listen on. <see cref="Exception.Message"/> is one
/// plain sentence naming the file or setting and the cause, fit to show to the user as it is. The server never deletes or
/// moves data on the way there, so whatever it refused can still be inspected or recovered.
/// </summary>
public sealed class StoreServerStartupException : Exception
{
    /// <summary>A start-up fault described by one sentence.</summary>
    public StoreServerStartupException(string message)
        : base(message)
    {
    }

    /// <summary>A start-up fault described by one sentence, with the fault that caused it.</summary>
    public StoreServerStartupException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    /// <summary>A start-up fault without a description of its own.</summary>
    public StoreServerStartupException()
        : base("The store server could not start.")
    {
    }
}
