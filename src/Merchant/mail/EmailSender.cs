using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Mail;

/// <summary>
/// The support screen's controller: shows what will be sent and sends it with <see cref="SendEmail"/>,
/// synchronously, so the frame waits for the exchange (bounded by the mail timeout).
/// </summary>
public sealed class EmailSender : Component
{
    /// <summary>The port of the submission service of a mail server.</summary>
    public const int SubmissionPort = 587;

    /// <summary>The log line of a mail that was sent.</summary>
    public const string SentText = "Email Sent Successfully!";

    private readonly Func<int, MailSettings> _settings;
    private readonly ICredentialStore _credentials;
    private readonly IAppLog _log;
    private readonly int _port;

    /// <summary>The sender address, also the login name.</summary>
    private string senderEmail = "";
    /// <summary>The login password; never logged or shown.</summary>
    private SecretText? senderPassword;
    /// <summary>The one recipient.</summary>
    private string recipientEmail = "";
    /// <summary>The subject line.</summary>
    private string subject = MailSettings.DefaultSubject;
    /// <summary>The plain-text body.</summary>
    private string body = MailSettings.DefaultBody;

    /// <summary>Shows the sender.</summary>
    public Label fromTX = null!;
    /// <summary>Shows the recipient.</summary>
    public Label toTX = null!;
    /// <summary>Shows the subject.</summary>
    public Label subjectTX = null!;
    /// <summary>Shows the body.</summary>
    public Label bodyTX = null!;
    /// <summary>Says which required settings are missing; empty when none is.</summary>
    public Label missingTX = null!;

    /// <summary>Creates the controller.</summary>
    /// <param name="settings">Reads the settings for a port (the embedded service's replaces it).</param>
    /// <param name="credentials">Where the password is kept when it is not configured.</param>
    /// <param name="log">The log.</param>
    /// <param name="port">The SMTP port: 587 in the product; tests give their server's.</param>
    public EmailSender(Func<int, MailSettings> settings, ICredentialStore credentials, IAppLog log, int port = SubmissionPort)
    {
        _settings = settings;
        _credentials = credentials;
        _log = log;
        _port = port;
    }

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        var settings = Refresh();
        foreach (var problem in settings.Problems) _log.Error(problem);
        if (settings.MissingKeys.Count == 0 && settings.EmbeddedPassword is null && settings.ConfiguredPassword is null)
            Root!.Observe(ShowWhetherPasswordIsStored());
    }

    // The credential store answers asynchronously; the screen names the password once it knows none is kept.
    private async Task ShowWhetherPasswordIsStored()
    {
        if (await _credentials.GetAsync(MailSettings.PasswordCredential) is not { Length: > 0 } && missingTX.Text.Length == 0)
            ShowMissing([MailSettings.PasswordKey]);
    }

    /// <summary>Sends the support mail and returns when the exchange has ended; bound to "Send".</summary>
    public void SendEmail()
    {
        var settings = Refresh();
        var password = settings.MissingKeys.Count == 0 ? Password(settings) : null;
        var missing = settings.MissingKeys.Concat(settings.MissingKeys.Count == 0 && password is null ? [MailSettings.PasswordKey] : []).ToArray();
        if (missing.Length > 0)
        {
            ShowMissing(missing);
            _log.Error("Error: the support mail was not sent; " + MissingSentence(missing));
            return;
        }

        senderPassword = password;
        try
        {
            SupportMail.Send(settings, senderPassword!.Reveal());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Unreachable, no STARTTLS, certificate refused, login or message refused, timeout, an unreadable
            // certificate file or a malformed address: each ends here with MailKit's (or the file's) own message.
            _log.Error("Error: " + e.Message);
            return;
        }

        _log.Information(SentText);
    }

    // The settings of this moment: the embedded service may have finished starting since the screen opened.
    private MailSettings Refresh()
    {
        var settings = _settings(_port);
        senderEmail = settings.Sender ?? "";
        recipientEmail = settings.Recipient ?? "";
        subject = settings.Subject;
        body = settings.Body;
        fromTX.Text = senderEmail;
        toTX.Text = recipientEmail;
        subjectTX.Text = subject;
        bodyTX.Text = body;
        ShowMissing(settings.MissingKeys);
        return settings;
    }

    // The embedded login, else the configured password, else the credential store's (looked up off the
    // UI thread, so that a store that posts back to it cannot wait on the frame that waits on it).
    private SecretText? Password(MailSettings settings)
    {
        if ((settings.EmbeddedPassword ?? settings.ConfiguredPassword) is { } known) return known;
        var lookup = Task.Run(() => _credentials.GetAsync(MailSettings.PasswordCredential));
        return lookup.Wait(TimeSpan.FromSeconds(settings.TimeoutSeconds)) && lookup.Result is { Length: > 0 } stored ? new SecretText(stored) : null;
    }

    private void ShowMissing(IReadOnlyList<string> keys) => missingTX.Text = keys.Count == 0 ? "" : MissingSentence(keys);

    /// <summary>The sentence that names the missing settings.</summary>
    public static string MissingSentence(IReadOnlyList<string> keys) =>
        (keys.Count == 1 ? "the setting " + keys[0] + " is" : "the settings " + string.Join(", ", keys) + " are") + " not configured.";
}
