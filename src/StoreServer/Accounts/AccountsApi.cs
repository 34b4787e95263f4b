using Microsoft.AspNetCore.Http.HttpResults;
using Tallora.StoreServer.Hosting;
using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Accounts;

/// <summary>Sign-in, registration, password change and recovery, for the "Login" screen, the account window's package and the browser.</summary>
internal static class AccountsApi
{
    /// <summary>Maps the account endpoints.</summary>
    public static IEndpointRouteBuilder MapAccountsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Tallora/login.php", Login).RequireRateLimiting(RateLimits.SignIn)
            .WithMetadata(new FieldsMetadata(["user", "name", "password"], Required: false));
        app.MapPost("Tallora/register.php", Register).RequireRateLimiting(RateLimits.Registration);
        app.MapPost("Tallora/createAccount.php", CreateAccount).RequireRateLimiting(RateLimits.Registration);
        app.MapPost("Tallora/resetPassword.php", ResetPassword);
        app.MapPost("Quenlo/loginphp/changepassword.php", ChangePassword);
        app.MapPost("Tallora/logout.php", Logout);

        // "recoverPassword.php" (the package's exchange) and "recoverpassword.php" (the browser page) differ only in
        // letter case, which routing ignores; the exact path decides.
        // Two exchanges on one route have no one result type, so its replies are declared here.
        app.MapMethods("Tallora/recoverpassword.php", [HttpMethods.Get, HttpMethods.Post], async (HttpContext http, AccountService accounts, RecoveryPages pages) =>
            HttpMethods.IsPost(http.Request.Method) && http.Request.Path.Value!.EndsWith("/recoverPassword.php", StringComparison.Ordinal)
                ? (IResult)await RecoverPassword(http, accounts)
                : await pages.RecoverAsync(http))
            .RequireRateLimiting(RateLimits.Recovery)
            .WithMetadata(new FieldsMetadata(["email", "token", "password", "confirm"], Required: false, QueryNames: ["token"]))
            .Produces<string>(StatusCodes.Status200OK, "text/plain", "text/html")
            .Produces<string>(StatusCodes.Status400BadRequest, "text/plain", "text/html");
        app.MapGet("Tallora/activate.php", (HttpContext http, RecoveryPages pages) => pages.ActivateAsync(http))
            .WithMetadata(new FieldsMetadata(["token"]));
        return app;
    }

    // "user" is the "Login" screen's form and answers in words; "name" is the package's and answers "true" or "false".
    // Read by hand, since which fields it reads depends on which the request carries.
    private static async Task<Results<PlainText<Status.Ok>, FieldRefusal>> Login(HttpContext http, AccountService accounts, SessionService sessions)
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

        return Plain.Ok(!screenForm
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
    private static async Task<PlainText<Status.Ok>> Logout(Fields<NoFields> fields, HttpContext http, SessionService sessions)
    {
        await sessions.EndAsync(http);
        return Plain.Ok(AccountReplies.SignedOut);
    }

    private static async Task<PlainText<Status.Ok>> Register(Fields<Registration> fields, HttpContext http, AccountService accounts)
    {
        var (name, email, password) = fields.Value;
        return Plain.Ok(await accounts.RegisterAsync(name, email, password, http.RequestAborted) switch
        {
            RegistrationOutcome.Created => AccountReplies.Registered,
            RegistrationOutcome.CreatedInactive => AccountReplies.RegisteredInactive,
            RegistrationOutcome.NameInUse => AccountReplies.NameInUse,
            RegistrationOutcome.InvalidName => AccountReplies.InvalidName,
            RegistrationOutcome.InvalidEmail => AccountReplies.InvalidEmail,
            _ => AccountReplies.EmptyPassword,
        });
    }

    private static async Task<PlainText<Status.Ok>> CreateAccount(Fields<PackageRegistration> fields, HttpContext http, AccountService accounts)
    {
        var (name, password, email) = fields.Value;
        var outcome = await accounts.RegisterAsync(name, email, password, http.RequestAborted);
        return Plain.Ok(outcome is RegistrationOutcome.Created or RegistrationOutcome.CreatedInactive
            ? AccountReplies.PackageTrue
            : AccountReplies.PackageFalse);
    }

    // The account window tells "no corresponding account" apart from a sent link, so the reply says which. Read by hand:
    // the browser page shares the route and reads fields of its own.
    private static async Task<Results<PlainText<Status.Ok>, FieldRefusal>> RecoverPassword(HttpContext http, AccountService accounts)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("email") is not [var email])
        {
            return fields.Problem!;
        }

        if (!AccountRules.IsEmail(email))
        {
            return Plain.Ok(AccountReplies.PackageFalse);
        }

        var sent = await accounts.SendResetLinksAsync(email, http.RequestAborted);
        return Plain.Ok(sent > 0 ? AccountReplies.PackageTrue : AccountReplies.PackageFalse);
    }

    // Without a mailed token this is only allowed to the signed-in owner of the account.
    private static Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, AccessRefusal>> ResetPassword(
        Fields<PasswordReset> fields, HttpContext http, AccountService accounts, SessionService sessions) =>
        SetPasswordAsync(http, accounts, sessions, fields.Value.Name, fields.Value.Password, AccountReplies.PackageTrue);

    private static Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, AccessRefusal>> ChangePassword(
        Fields<PasswordChange> fields, HttpContext http, AccountService accounts, SessionService sessions) =>
        SetPasswordAsync(http, accounts, sessions, fields.Value.UserName, fields.Value.NewPassword, AccountReplies.PasswordChanged);

    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, AccessRefusal>> SetPasswordAsync(
        HttpContext http, AccountService accounts, SessionService sessions, string name, string password, string done)
    {
        var access = await sessions.OwnerAsync(http, name);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
        }

        if (password.Length == 0)
        {
            return Plain.BadRequest(AccountReplies.EmptyPassword);
        }

        await accounts.SetPasswordAsync(account.Id, password, SessionService.TokenHash(http), http.RequestAborted);
        return Plain.Ok(done);
    }
}
