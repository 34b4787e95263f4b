namespace Tallora.StoreServer.Mail;

/// <summary>Settings of the server's SMTP submission service (STARTTLS, AUTH required), which writes what it accepts into the outbox.</summary>
public sealed class SubmissionOptions
{
    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The login name and only accepted sender address.</summary>
    public string Sender { get; init; } = "merchant@localhost";

    /// <summary>The address support mail is meant for.</summary>
    public string Recipient { get; init; } = "support@localhost";
}
