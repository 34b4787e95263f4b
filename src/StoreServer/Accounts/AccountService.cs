using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>Registration, sign-in and password changes, shared by both login forms and the account window's package.</summary>
internal sealed class AccountService(IAccountStore accountStore, ISessionStore sessions, IOneTimeTokenStore tokens, PasswordHasher hasher, SignInThrottle throttle, AccountMail mail, StoreServerOptions options, ILogger<AccountService> log)
{
    /// <summary>Creates an account; inactive, with an activation link mailed, when activation is required.</summary>
    public async Task<RegistrationOutcome> RegisterAsync(string name, string email, string password, CancellationToken ct)
    {
        // Stored in NFC, the form every name is compared in.
        name = UserNames.Key(name);
        if (!AccountRules.IsUserName(name))
        {
            return RegistrationOutcome.InvalidName;
        }

        if (!AccountRules.IsEmail(email))
        {
            return RegistrationOutcome.InvalidEmail;
        }

        if (password.Length == 0)
        {
            return RegistrationOutcome.EmptyPassword;
        }

        var active = !options.RequireActivation;
        var account = await accountStore.CreateAccountAsync(name, email, await hasher.HashAsync(password, ct), active, options.Clock.GetUtcNow(), ct);
        if (account is null)
        {
            return RegistrationOutcome.NameInUse;
        }

        if (active)
        {
            return RegistrationOutcome.Created;
        }

        await mail.SendActivationLinkAsync(account, ct);
        return RegistrationOutcome.CreatedInactive;
    }

    /// <summary>Checks name and password under the limits of failed tries for the name and for the client address.</summary>
    public async Task<(SignInOutcome Outcome, AccountRecord? Account)> SignInAsync(string name, string password, string client, CancellationToken ct)
    {
        // Failures count against the name, whichever of its spellings was tried.
        var counted = UserNames.Key(name);
        if (!await throttle.AllowsAsync(counted, client, ct))
        {
            return (SignInOutcome.Throttled, null);
        }

        var account = await accountStore.FindAccountAsync(name, ct);
        if (account is null)
        {
            await hasher.VerifyDecoyAsync(password, ct);
            await throttle.RecordAsync(counted, client, false, ct);
            return (SignInOutcome.WrongCredentials, null);
        }

        var matched = await hasher.VerifyAsync(password, account.PasswordHash, ct);
        await throttle.RecordAsync(counted, client, matched, ct);
        if (!matched)
        {
            return (SignInOutcome.WrongCredentials, null);
        }

        if (!account.Active)
        {
            await mail.SendActivationLinkAsync(account, ct);
            return (SignInOutcome.Inactive, null);
        }

        return (SignInOutcome.Success, account);
    }

    /// <summary>Sets a new password and ends the account's other sessions.</summary>
    public async Task SetPasswordAsync(long accountId, string password, byte[]? keepSession, CancellationToken ct)
    {
        await accountStore.SetPasswordAsync(accountId, await hasher.HashAsync(password, ct), ct);
        await sessions.DeleteSessionsAsync(accountId, keepSession, ct);
    }

    /// <summary>
    /// Mails a reset link to every account registered with the address; returns for how many a link is on its way. An
    /// account that already has <see cref="StoreServerOptions.MaxLiveResetLinks"/> unused links within their hour gets no
    /// further one (so a stranger cannot fill a merchant's mailbox) and counts, since its links are out; an account whose
    /// mail could not be sent does not, so the reply never says a link went out when none did.
    /// </summary>
    public async Task<int> SendResetLinksAsync(string email, CancellationToken ct)
    {
        var accounts = await accountStore.FindAccountsByEmailAsync(email, ct);
        var onItsWay = 0;
        foreach (var account in accounts)
        {
            if (await tokens.CountLiveTokensAsync(account.Id, TokenPurpose.Reset, options.Clock.GetUtcNow(), ct) >= options.MaxLiveResetLinks)
            {
                log.LogInformation("No reset mail for account {Account}: it has {Count} unused reset links already", account.Name, options.MaxLiveResetLinks);
                onItsWay++;
                continue;
            }

            if (await mail.SendResetLinkAsync(account, ct))
            {
                onItsWay++;
            }
        }

        return onItsWay;
    }
}
