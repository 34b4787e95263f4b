using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>Registration, sign-in and password changes, shared by both login forms and the account window's package.</summary>
internal sealed class AccountService(IStoreStorage storage, PasswordHasher hasher, SignInThrottle throttle, AccountMail mail, StoreServerOptions options)
{
    /// <summary>Creates an account; inactive, with an activation link mailed, when activation is required.</summary>
    public async Task<RegistrationOutcome> RegisterAsync(string name, string email, string password, CancellationToken ct)
    {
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
        var account = await storage.CreateAccountAsync(name, email, hasher.Hash(password), active, options.Clock.GetUtcNow(), ct);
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

    /// <summary>Checks name and password under the per-name limit of failed tries.</summary>
    public async Task<(SignInOutcome Outcome, AccountRecord? Account)> SignInAsync(string name, string password, CancellationToken ct)
    {
        if (!throttle.TryBegin(name))
        {
            return (SignInOutcome.Throttled, null);
        }

        var matched = false;
        try
        {
            var account = await storage.FindAccountAsync(name, ct);
            if (account is null)
            {
                hasher.VerifyDecoy(password);
                return (SignInOutcome.WrongCredentials, null);
            }

            matched = PasswordHasher.Verify(password, account.PasswordHash);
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
        finally
        {
            throttle.End(name, matched);
        }
    }

    /// <summary>Sets a new password and ends the account's other sessions.</summary>
    public async Task SetPasswordAsync(long accountId, string password, byte[]? keepSession, CancellationToken ct)
    {
        await storage.SetPasswordAsync(accountId, hasher.Hash(password), ct);
        await storage.DeleteSessionsAsync(accountId, keepSession, ct);
    }

    /// <summary>Mails a reset link to every account registered with the address; returns how many there were.</summary>
    public async Task<int> SendResetLinksAsync(string email, CancellationToken ct)
    {
        var accounts = await storage.FindAccountsByEmailAsync(email, ct);
        foreach (var account in accounts)
        {
            await mail.SendResetLinkAsync(account, ct);
        }

        return accounts.Count;
    }
}
