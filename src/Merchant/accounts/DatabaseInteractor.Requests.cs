using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;

namespace Brindle;

public sealed partial class DatabaseInteractor
{
    /// <summary>The one login reply that signs in; "\n" is a single line feed.</summary>
    public const string LoginSucceeded = "Successfully logged in! \n Loading...";

    private const string MissingFields = "Please enter all the fields.";
    private const string PasswordsDiffer = "Passwords does not match, please rensert.";
    private const string PasswordIsUserName = "The password is the same as the username, insert a different one.";
    private const string InvalidEmail = "Email address is not valid, please rensert.";
    private const string NameInUse = "in use";

    /// <summary>Checks the login fields, then sends the login and waits for its reply.</summary>
    public void LoginButton()
    {
        if (Luser == "" || Lpassword == "")
        {
            ShowMessage(MissingFields);
            return;
        }
        ShowMessage(Message.ProcessingRequest);
        var request = Post(() => paths.Login, [new("user", Luser), new("password", Lpassword)]);
        Root!.Observe(loginFunc(request));
    }

    /// <summary>Checks the registration fields in order (the first failing check is reported), then sends the registration.</summary>
    public void RegisterButton()
    {
        string? refusal =
            Ruser == "" || Rpassword == "" || RrePass == "" || Remail == "" ? MissingFields
            : Rpassword != RrePass ? PasswordsDiffer
            : Rpassword == Ruser ? PasswordIsUserName
            : !Helper.CheckEmailValidation(Remail) ? InvalidEmail
            : null;
        if (refusal != null)
        {
            ShowMessage(refusal);
            return;
        }
        ShowMessage(Message.ProcessingRequest);
        var request = Post(() => paths.Register, [new("user", Ruser), new("email", Remail), new("password", Rpassword)]);
        Root!.Observe(registerFunc(request));
    }

    /// <summary>
    /// Waits for the login reply and shows it; the exact success text records the account and opens
    /// "Character Selection".
    /// </summary>
    public async Task loginFunc(Task<ExchangeOutcome> request)
    {
        var outcome = await Settle(request);
        ShowMessage(outcome.Succeeded ? outcome.Text : Message.ConnectionError(outcome.Error));
        if (!outcome.Succeeded || outcome.Text != LoginSucceeded) return;
        Account.user = Luser;
        // A screen left in the meantime opens nothing.
        Root?.Screens.Open(ScreenNames.CharacterSelection);
    }

    /// <summary>
    /// Waits for the registration reply and shows it; any reply but one that contains "in use" goes
    /// back to the login group. A transport failure keeps the registration group.
    /// </summary>
    public async Task registerFunc(Task<ExchangeOutcome> request)
    {
        var outcome = await Settle(request);
        if (!outcome.Succeeded)
        {
            ShowMessage(Message.ConnectionError(outcome.Error));
            return;
        }
        ShowMessage(outcome.Text);
        if (!outcome.Text.Contains(NameInUse, StringComparison.Ordinal)) FromRegisterToLogin();
    }

    // Values go as stored, untrimmed. Without a configured store server address the request fails
    // at once, as a missing connection would; so does anything else that goes wrong before sending.
    private Task<ExchangeOutcome> Post(Func<Uri> address, KeyValuePair<string, string>[] fields)
    {
        Uri uri;
        try { uri = address(); }
        catch (InvalidOperationException)
        {
            return Task.FromResult(ExchangeOutcome.Failure("no store server address is configured"));
        }
        try
        {
            return http.PostFormAsync(uri, fields, ReplyLimit.Message);
        }
        catch (Exception e)
        {
            return Task.FromResult(ExchangeOutcome.Failure(e.Message));
        }
    }

    // The client promises outcomes, not exceptions; should one slip through, the reply handler
    // still ends in the transport-error message, so that "Processing Request..." never stays up.
    private static async Task<ExchangeOutcome> Settle(Task<ExchangeOutcome> request)
    {
        try
        {
            return await request;
        }
        catch (Exception e)
        {
            return ExchangeOutcome.Failure(e.Message);
        }
    }
}
