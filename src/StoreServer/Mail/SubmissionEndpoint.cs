namespace Tallora.StoreServer.Mail;

/// <summary>What a client on this machine needs to submit mail to the embedded submission service.</summary>
/// <param name="Host">The address it listens on, "127.0.0.1".</param>
/// <param name="Port">The port it listens on.</param>
/// <param name="AuthorityCertificatePath">The PEM file of the service's own certificate authority, which a client trusts for it.</param>
/// <param name="Account">The submission login.</param>
/// <param name="Recipient">The address that support mail goes to.</param>
public sealed record SubmissionEndpoint(string Host, int Port, string AuthorityCertificatePath, SubmissionAccount Account, string Recipient)
{
    /// <summary>The sender address: the login's user name.</summary>
    public string Sender => Account.UserName;
}
