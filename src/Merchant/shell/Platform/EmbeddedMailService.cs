namespace Tallora.Merchant.Shell.Platform;

/// <summary>The embedded store server's mail submission service, as the support mail uses it.</summary>
/// <param name="Host">The address it listens on.</param>
/// <param name="Port">Its port.</param>
/// <param name="AuthorityCertificatePath">The PEM file of the authority that issued its certificate.</param>
/// <param name="Sender">The one login's user name, also the only sender address it accepts.</param>
/// <param name="Password">The login's password, made anew in each run.</param>
/// <param name="Recipient">Where the support mail goes when no recipient is configured.</param>
public sealed record EmbeddedMailService(string Host, int Port, string AuthorityCertificatePath, string Sender, SecretText Password, string Recipient);
