/*
 * Mails one-time links that let an account's owner reset a password or activate the account. Both
 * public methods supply only a purpose, a lifetime, a path and the mail text; SendLinkAsync does
 * the work for both. It creates a token, stores its hash, builds the link and hands the mail to
 * the sender. The result tells callers whether the sender took the mail, which AccountService uses
 * to count reset links.
 */
using Tallora.StoreServer.Hosting;
using Tallora.StoreServer.Mail;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>Mails one-time reset and activation links. A mail never holds a password, and the log never holds a link.</summary>
internal sealed class AccountMail(IMailSender sender, IOneTimeTokenStore tokens, ServerAddress address, StoreServerOptions options, ILogger<AccountMail> log)
{
    /// <summary>Mails a link to the page that sets a new password; the link works once, within an hour.</summary>
    public Task<bool> SendResetLinkAsync(AccountRecord account, CancellationToken ct) =>
        SendLinkAsync(
            account,
            TokenPurpose.Reset,
            TokenPurpose.ResetLifetime,
            "Tallora/recoverpassword.php?token=",
            "Tallora password reset",
            link => $"""
                Hello {account.Name},

                someone asked to reset the password of your Tallora account.
                Open this link within one hour to choose a new password:

                {link}

                The link works once. If you did not ask for this, ignore this mail: your password stays as it is.
                """);

    /// <summary>Mails the link that activates a new account.</summary>
    public Task<bool> SendActivationLinkAsync(AccountRecord account, CancellationToken ct) =>
        SendLinkAsync(
            account,
            TokenPurpose.Activate,
            TokenPurpose.ActivateLifetime,
            "Tallora/activate.php?token=",
            "Activate your Tallora account",
            link => $"""
                Hello {account.Name},

                open this link to activate your new Tallora account:

                {link}

                If you did not create this account, ignore this mail.
                """);

    /// <summary>
    /// The body is a function because the link exists only after the token has been created in
    /// here.
    /// </summary>
    private async Task<bool> SendLinkAsync(AccountRecord account, string purpose, TimeSpan lifetime, string path, string subject, Func<string, string> body)
    {
        var (token, hash) = SecretToken.Create();
        // The hash is stored before the mail goes out, so the link can already be looked up when
        // it arrives. CancellationToken.None keeps a dropped request from stopping the work
        // between storing and mailing.
        await tokens.CreateTokenAsync(hash, account.Id, purpose, options.Clock.GetUtcNow() + lifetime, CancellationToken.None);
        // Uri resolves the path relative to the public address, so a base path must end in a slash
        // or its last segment is replaced.
        var link = new Uri(address.Public, path + token).AbsoluteUri;
        try
        {
            await sender.SendAsync(new OutgoingMail(account.Email, subject, body(link)), CancellationToken.None);
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failed send becomes false instead of an exception, so a loop over several accounts
            // goes on to the next.
            log.LogError("Could not send \"{Subject}\" for account {Account}: {Error}", subject, account.Name, e.Message);
            return false;
        }
    }
}
