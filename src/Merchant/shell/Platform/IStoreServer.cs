namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The store server the app talks to, as the screens see it: whether it can be asked yet, why it
/// cannot be reached, and the embedded server's mail service. The shell owns the connection.
/// </summary>
public interface IStoreServer
{
    /// <summary>Completes once the store can be asked: the embedded server listens, or could not start. Never faults.</summary>
    Task Ready { get; }

    /// <summary>Why no store server can be reached (one sentence for the sign-in screen), or null.</summary>
    string? Problem { get; }

    /// <summary>The embedded server's mail submission service, once <see cref="SubmissionAsync"/> has had it; null otherwise.</summary>
    EmbeddedMailService? Submission { get; }

    /// <summary>
    /// The embedded server's mail submission service, asked for on first use (the server makes its login
    /// then); null without an embedded server or when it cannot be reached. Never faults.
    /// </summary>
    Task<EmbeddedMailService?> SubmissionAsync();
}
