using Tallora.StoreServer.Hosting;
using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Accounts;

/// <summary>Sign-in, registration, password change and recovery, for the "Login" screen, the account window's package and the browser.</summary>
internal static class AccountsApi
{
    /// <summary>Maps the account endpoints.</summary>
    public static IEndpointRouteBuilder MapAccountsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Tallora/login.php", Login).RequireRateLimiting(RateLimits.SignIn);
        app.MapPost("Tallora/register.php", Register).RequireRateLimiting(RateLimits.Registration);
        app.MapPost("Tallora/createAccount.php", CreateAccount).RequireRateLimiting(RateLimits.Registration);
        app.MapPost("Tallora/resetPassword.php", ResetPassword);
        app.MapPost("Quenlo/loginphp/changepassword.php", ChangePassword);
        app.MapPost("Tallora/logout.php", Logout);

        // "recoverPassword.php" (the package's exchange) and "recoverpassword.php" (the browser page) differ only in
        // letter case, which routing ignores; the exact path decides.
        app.MapMethods("Tallora/recoverpassword.php", [HttpMethods.Get, HttpMethods.Post], (HttpContext http, AccountService accounts, RecoveryPages pages) =>
            HttpMethods.IsPost(http.Request.Method) && http.Request.Path.Value!.EndsWith("/recoverPassword.php", StringComparison.Ordinal)
                ? RecoverPassword(http, accounts)
                : pages.RecoverAsync(http))
            .RequireRateLimiting(RateLimits.Recovery);
        app.MapGet("Tallora/activate.php", (HttpContext http, RecoveryPages pages) => pages.ActivateAsync(http));
        return app;
    }

    // "user" is the "Login" screen's form and answers in words; "name" is the package's and answers "true" or "false".
    private static async Task<IResult> Login(HttpContext http, AccountService accounts, SessionService sessions)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        var screenForm = fields.Has("user") || !fields.Has("name");
        if (fields.Read(screenForm ? "user" : "name", "password") is not [var name, var password])
        {
            return fields.Problem!;
        }

        var (outcome, account) = await accounts.SignInAsync(name, password, ClientAddress.Key(http), http.RequestAborted);
        if (account is not null)
        {
            await sessions.StartAsync(http, account);
        }

        return Plain.Text(!screenForm
            ? outcome == SignInOutcome.Success ? AccountReplies.PackageTrue : AccountReplies.PackageFalse
            : outcome switch
            {
                SignInOutcome.Success => AccountReplies.LoggedIn,
                SignInOutcome.Inactive => AccountReplies.Inactive,
                SignInOutcome.Throttled => AccountReplies.Throttled,
                _ => AccountReplies.WrongCredentials,
            });
    }

    // Ends the session the request came with and drops its cookie; without one there is nothing to end, and the answer is the same.
    private static async Task<IResult> Logout(HttpContext http, SessionService sessions)
    {
        // The form carries nothing, but it is read as every other one is, so an oversized or broken body gets its refusal.
        if ((await RequestFields.FromFormAsync(http.Request)).Problem is { } problem)
        {
            return problem;
        }

        await sessions.EndAsync(http);
        return Plain.Text(AccountReplies.SignedOut);
    }

    private static async Task<IResult> Register(HttpContext http, AccountService accounts)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("user", "email", "password") is not [var name, var email, var password])
        {
            return fields.Problem!;
        }

        return Plain.Text(await accounts.RegisterAsync(name, email, password, http.RequestAborted) switch
        {
            RegistrationOutcome.Created => AccountReplies.Registered,
            RegistrationOutcome.CreatedInactive => AccountReplies.RegisteredInactive,
            RegistrationOutcome.NameInUse => AccountReplies.NameInUse,
            RegistrationOutcome.InvalidName => AccountReplies.InvalidName,
            RegistrationOutcome.InvalidEmail => AccountReplies.InvalidEmail,
            _ => AccountReplies.EmptyPassword,
        });
    }

    private static async Task<IResult> CreateAccount(HttpContext http, AccountService accounts)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("name", "password", "email") is not [var name, var password, var email])
        {
            return fields.Problem!;
        }

        var outcome = await accounts.RegisterAsync(name, email, password, http.RequestAborted);
        return Plain.Text(outcome is RegistrationOutcome.Created or RegistrationOutcome.CreatedInactive
            ? AccountReplies.PackageTrue
            : AccountReplies.PackageFalse);
    }

    // The account window tells "no corresponding account" apart from a sent link, so the reply says which.
    private static async Task<IResult> RecoverPassword(HttpContext http, AccountService accounts)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("email") is not [var email])
        {
            return fields.Problem!;
        }

        if (!AccountRules.IsEmail(email))
        {
            return Plain.Text(AccountReplies.PackageFalse);
        }

        var sent = await accounts.SendResetLinksAsync(email, http.RequestAborted);
        return Plain.Text(sent > 0 ? AccountReplies.PackageTrue : AccountReplies.PackageFalse);
    }

    // Without a mailed token this is only allowed to the signed-in owner of the account.
    private static async Task<IResult> ResetPassword(HttpContext http, AccountService accounts, SessionService sessions)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("name", "password") is not [var name, var password])
        {
            return fields.Problem!;
        }

        return await SetPasswordAsync(http, accounts, sessions, name, password, AccountReplies.PackageTrue);
    }

    private static async Task<IResult> ChangePassword(HttpContext http, AccountService accounts, SessionService sessions)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("username", "new_password") is not [var name, var password])
        {
            return fields.Problem!;
        }

        return await SetPasswordAsync(http, accounts, sessions, name, password, AccountReplies.PasswordChanged);
    }

    private static async Task<IResult> SetPasswordAsync(HttpContext http, AccountService accounts, SessionService sessions, string name, string password, string done)
    {
        var access = await sessions.OwnerAsync(http, name);
        if (access.Account is not { } account)
        {
            return access.Refusal;
        }

        if (password.Length == 0)
        {
            return Plain.BadRequest(AccountReplies.EmptyPassword);
        }

        await accounts.SetPasswordAsync(account.Id, password, SessionService.TokenHash(http), http.RequestAborted);
        return Plain.Text(done);
    }
}
