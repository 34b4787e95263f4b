/*
 * Serves the HTML pages behind mailed reset and activation links, and the form that asks for a
 * reset link. RecoverAsync picks the step from the HTTP method and from whether a token field came
 * along: email form, mailing, password form or password change. No state is kept here between
 * requests; the token travels from the link's query into a hidden form field and back in the POST.
 * Showing the password form only peeks at the token, while setting the password or activating
 * consumes it.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Accounts;

/// <summary>
/// The browser pages of password recovery and activation. Without a token the recovery page asks for the e-mail address and
/// mails reset links; with the token of such a link it sets a new password, once.
/// </summary>
internal sealed class RecoveryPages(AccountService accounts, IAccountStore accountStore, IOneTimeTokenStore tokens, StoreServerOptions options)
{
    private const string Title = "Reset your Tallora password";

    /// <summary>GET and POST of "Tallora/recoverpassword.php".</summary>
    public async Task<Results<HtmlPage<Status.Ok>, HtmlPage<Status.BadRequest>, FieldRefusal>> RecoverAsync(HttpContext http)
    {
        // A mailed link brings its token in the query of a GET, the submitted form in the body of
        // a POST.
        var fields = HttpMethods.IsPost(http.Request.Method) ? await RequestFields.FromFormAsync(http.Request) : RequestFields.FromQuery(http.Request);
        if (fields.Problem is { } problem)
        {
            return problem;
        }

        // Tested before the email field, so a request that carries a token never starts a new
        // mailing.
        if (fields.Has("token"))
        {
            return HttpMethods.IsPost(http.Request.Method) ? await SetPasswordAsync(http, fields) : await PasswordFormAsync(http, fields);
        }

        if (!HttpMethods.IsPost(http.Request.Method))
        {
            return EmailForm<Status.Ok>(null);
        }

        if (fields.Read("email") is not [var email])
        {
            return EmailForm<Status.BadRequest>("Please enter your e-mail address.");
        }

        if (!AccountRules.IsEmail(email))
        {
            return EmailForm<Status.BadRequest>("This is not a valid e-mail address.");
        }

        // The returned count is dropped on purpose of the reply: the page reads the same whether
        // or not an account uses the address.
        await accounts.SendResetLinksAsync(email, http.RequestAborted);
        return Html.Page<Status.Ok>(Title, "<h1>Check your mail</h1><p>If an account uses this address, a link to choose a new password is on its way. It works once, within one hour.</p>");
    }

    /// <summary>GET of "Tallora/activate.php?token=…".</summary>
    public async Task<Results<HtmlPage<Status.Ok>, HtmlPage<Status.BadRequest>>> ActivateAsync(HttpContext http)
    {
        var fields = RequestFields.FromQuery(http.Request);
        if (fields.Read("token") is not [var token])
        {
            return InvalidLink("activation");
        }

        // The token is looked up by its hash, the form in which AccountMail stored it. Consuming
        // comes before activating, so a link that was already used or has expired stops at the
        // null check.
        var accountId = await tokens.ConsumeTokenAsync(SecretToken.Hash(token), TokenPurpose.Activate, options.Clock.GetUtcNow(), http.RequestAborted);
        if (accountId is not { } id)
        {
            return InvalidLink("activation");
        }

        await accountStore.ActivateAsync(id, http.RequestAborted);
        return Html.Page<Status.Ok>("Tallora account activated", "<h1>Account activated</h1><p>Your account is active. You can log in now.</p>");
    }

    private async Task<Results<HtmlPage<Status.Ok>, HtmlPage<Status.BadRequest>, FieldRefusal>> PasswordFormAsync(HttpContext http, RequestFields fields)
    {
        // Peeking leaves the token usable, which the later POST depends on; consuming it here
        // would make the form's own submit fail.
        if (fields.Read("token") is not [var token]
            || await tokens.PeekTokenAsync(SecretToken.Hash(token), TokenPurpose.Reset, options.Clock.GetUtcNow(), http.RequestAborted) is null)
        {
            return InvalidLink("reset");
        }

        return PasswordForm<Status.Ok>(token, null);
    }

    /// <summary>
    /// Input is checked before the token is consumed, so a typing mistake does not use up the link.
    /// With "abc" and "abd" the form comes back with the same token and can be sent again.
    /// </summary>
    private async Task<Results<HtmlPage<Status.Ok>, HtmlPage<Status.BadRequest>, FieldRefusal>> SetPasswordAsync(HttpContext http, RequestFields fields)
    {
        if (fields.Read("token") is not [var token])
        {
            return InvalidLink("reset");
        }

        if (fields.Read("password", "confirm") is not [var password, var confirm])
        {
            return PasswordForm<Status.BadRequest>(token, "Please fill in both fields.");
        }

        // Two empty fields are equal, so the length needs its own test.
        if (password.Length == 0 || password != confirm)
        {
            return PasswordForm<Status.BadRequest>(token, password.Length == 0 ? "The password must not be empty." : "The two passwords differ.");
        }

        // This is the deciding check: the token may have expired or been used since the form was
        // shown.
        var accountId = await tokens.ConsumeTokenAsync(SecretToken.Hash(token), TokenPurpose.Reset, options.Clock.GetUtcNow(), http.RequestAborted);
        if (accountId is not { } id)
        {
            return InvalidLink("reset");
        }

        // Null means no session is kept, so a reset through a link signs the account out
        // everywhere, unlike the signed-in change in AccountsApi, which passes its own session's
        // hash.
        await accounts.SetPasswordAsync(id, password, null, http.RequestAborted);
        return Html.Page<Status.Ok>(Title, "<h1>Password changed</h1><p>Your new password is set. You can log in with it now.</p>");
    }

    /// <summary>
    /// The type argument sets the status, so one form serves both the first view and a refusal.
    /// Keep the action in lower case: a POST to "recoverPassword.php" is routed to the package's
    /// exchange instead of this page.
    /// </summary>
    private static HtmlPage<TStatus> EmailForm<TStatus>(string? message)
        where TStatus : IReplyStatus =>
        Html.Page<TStatus>(
            Title,
            "<h1>Forgot your password?</h1>" + Message(message) +
            "<form method=\"post\" action=\"recoverpassword.php\"><label for=\"email\">E-mail address of your account</label>" +
            "<input id=\"email\" name=\"email\" type=\"email\" required autocomplete=\"email\"><button type=\"submit\">Send reset link</button></form>");

    /// <summary>
    /// The token comes from the request and lands inside an attribute, so it must be encoded.
    /// </summary>
    private static HtmlPage<TStatus> PasswordForm<TStatus>(string token, string? message)
        where TStatus : IReplyStatus =>
        Html.Page<TStatus>(
            Title,
            "<h1>Choose a new password</h1>" + Message(message) +
            "<form method=\"post\" action=\"recoverpassword.php\">" +
            $"<input type=\"hidden\" name=\"token\" value=\"{Html.Encode(token)}\">" +
            "<label for=\"password\">New password</label><input id=\"password\" name=\"password\" type=\"password\" required autocomplete=\"new-password\">" +
            "<label for=\"confirm\">New password again</label><input id=\"confirm\" name=\"confirm\" type=\"password\" required autocomplete=\"new-password\">" +
            "<button type=\"submit\">Set password</button></form>");

    /// <summary>
    /// The kind is written into the markup unencoded; pass only fixed words, as the callers do.
    /// </summary>
    private static HtmlPage<Status.BadRequest> InvalidLink(string kind) =>
        Html.Page<Status.BadRequest>(
            "Tallora link not valid",
            $"<h1>This link is not valid</h1><p>This {kind} link was already used, has expired or is incomplete. Please ask for a new one.</p>");

    private static string Message(string? message) => message is null ? string.Empty : $"<p class=\"store\">{Html.Encode(message)}</p>";
}
