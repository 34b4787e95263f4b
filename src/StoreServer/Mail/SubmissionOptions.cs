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

    /// <summary>Largest message accepted, in bytes (advertised as SIZE; a larger one gets 552 and the connection is closed); 10 MB by default.</summary>
    public int MaxMessageBytes { get; init; } = 10 * 1024 * 1024;

    /// <summary>Longest command line, CRLF included, in octets; a longer one closes the connection. 512 by default.</summary>
    public int MaxCommandLineOctets { get; init; } = 512;

    /// <summary>Connections one client address may hold at once; a further one gets 421 and is closed. 8 by default.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 8;

    /// <summary>How long a connection may wait between commands before it is closed; 60 s by default.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);
}
