using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Mail;

/// <summary>
/// The support screen's controller: shows who the mail goes from and to, lets the merchant write its
/// subject and message (starting from the configured ones), and sends what the fields hold with
/// <see cref="SendEmail"/>. The SMTP exchange runs off the UI thread, bounded by the mail timeout, so
/// the window keeps drawing; while it is out, "Send" is inactive and shows it is busy.
/// </summary>
public sealed class EmailSender : Component
{
    /// <summary>The port of the submission service of a mail server.</summary>
    public const int SubmissionPort = 587;

    /// <summary>The log line of a mail that was sent.</summary>
    public const string SentText = "Email Sent Successfully!";

    /// <summary>The notice of a mail that was sent.</summary>
    public const string SentNotice = "Your message was sent to support.";

    /// <summary>What the notice of a mail that was not sent starts with; the reason follows.</summary>
    public const string NotSentNotice = "Your message was not sent: ";

    private readonly Func<int, MailSettings> _settings;
    private readonly ICredentialStore _credentials;
    private readonly IAppLog _log;
    private readonly INotices _notices;
    private readonly int _port;
    private readonly Func<Task>? _embedded;
    private BusyMark? _busy;

    /// <summary>The sender address, also the login name.</summary>
    private string senderEmail = "";
    /// <summary>The login password; never logged or shown.</summary>
    private SecretText? senderPassword;
    /// <summary>The one recipient.</summary>
    private string recipientEmail = "";
    /// <summary>The subject line, as the field held it when the send began.</summary>
    private string subject = MailSettings.DefaultSubject;
    /// <summary>The plain-text body, as the field held it when the send began.</summary>
    private string body = MailSettings.DefaultBody;

    /// <summary>Shows the sender.</summary>
    public Label fromTX = null!;
    /// <summary>Shows the recipient.</summary>
    public Label toTX = null!;
    /// <summary>The subject the merchant writes; starts from <c>Mail:Subject</c>.</summary>
    public TextField subjectInput = null!;
    /// <summary>The message the merchant writes; starts from <c>Mail:Body</c>.</summary>
    public TextField bodyInput = null!;
    /// <summary>Says which required settings are missing; empty when none is.</summary>
    public Label missingTX = null!;
    /// <summary>"Send": inactive, with its busy sign, while a send is out.</summary>
    public Button sendButton = null!;

    /// <summary>Creates the controller.</summary>
    /// <param name="settings">Reads the settings for a port (the embedded service's replaces it).</param>
    /// <param name="credentials">Where the password is kept when it is not configured.</param>
    /// <param name="log">The log.</param>
    /// <param name="port">The SMTP port: 587 in the product; tests give their server's.</param>
    /// <param name="notices">Where the outcome is shown; nowhere when null.</param>
    /// <param name="embedded">
    /// Asks for the embedded mail service, which starts on first use: the settings are read once it has
    /// answered. None when null.
    /// </param>
    public EmailSender(Func<int, MailSettings> settings, ICredentialStore credentials, IAppLog log, int port = SubmissionPort,
        INotices? notices = null, Func<Task>? embedded = null)
    {
        _settings = settings;
        _embedded = embedded;
        _credentials = credentials;
        _log = log;
        _port = port;
        _notices = notices ?? new NoticeBoard();
    }

    /// <summary>The send in flight, or the last one; for whoever wants to wait for it.</summary>
    public Task Sending { get; private set; } = Task.CompletedTask;

    private BusyMark Busy => _busy ??= BusyMark.For(sendButton);

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        var opening = _settings(_port);
        subjectInput.SetTextWithoutNotify(opening.Subject);
        bodyInput.SetTextWithoutNotify(opening.Body);
        var embedded = _embedded?.Invoke() ?? Task.CompletedTask;
        if (embedded.IsCompleted) ShowSettings();
        else Root!.Observe(ShowSettingsOnceAnswered(embedded));
    }

    // The embedded service answers within moments: who the mail goes from and to is shown then, and
    // nothing is called missing before it has answered.
    private async Task ShowSettingsOnceAnswered(Task embedded)
    {
        await embedded;
        ShowSettings();
    }

    private void ShowSettings()
    {
        var settings = Refresh();
        foreach (var problem in settings.Problems) _log.Error(problem);
        if (settings.MissingKeys.Count == 0 && settings.EmbeddedPassword is null && settings.ConfiguredPassword is null)
            Root?.Observe(ShowWhetherPasswordIsStored());
    }

    // The credential store answers asynchronously; the screen names the password once it knows none is kept.
    private async Task ShowWhetherPasswordIsStored()
    {
        if (await _credentials.GetAsync(MailSettings.PasswordCredential) is not { Length: > 0 } && missingTX.Text.Length == 0)
            ShowMissing([MailSettings.PasswordKey]);
    }

    /// <summary>
    /// Starts sending the support mail with the subject and message the fields hold, and returns at
    /// once; bound to "Send". A press while a send is out does nothing: "Send" is inactive then.
    /// </summary>
    public void SendEmail()
    {
        if (!Busy.TryBegin()) return;
        Sending = SendInBackground();
        Root?.Observe(Sending);
    }

    private async Task SendInBackground()
    {
        try
        {
            if (_embedded?.Invoke() is { } embedded) await embedded;
            var settings = Refresh();
            subject = subjectInput.Text;
            body = bodyInput.Text;
            var password = settings.MissingKeys.Count == 0 ? await Password(settings) : null;
            var missing = settings.MissingKeys.Concat(settings.MissingKeys.Count == 0 && password is null ? [MailSettings.PasswordKey] : []).ToArray();
            if (missing.Length > 0)
            {
                ShowMissing(missing);
                _log.Error("Error: the support mail was not sent; " + MissingSentence(missing));
                _notices.Failed(NotSentNotice + MissingSentence(missing));
                return;
            }

            senderPassword = password;
            var message = settings with { Subject = subject, Body = body };
            var secret = senderPassword!.Reveal();
            try
            {
                // The exchange blocks its thread for as long as it takes (bounded by the timeout): not this one.
                await Task.Run(() => SupportMail.Send(message, secret));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Unreachable, no STARTTLS, certificate refused, login or message refused, timeout, an unreadable
                // certificate file or a malformed address: each ends here with MailKit's (or the file's) own message.
                _log.Error("Error: " + e.Message);
                _notices.Failed(NotSentNotice + e.Message);
                return;
            }

            _log.Information(SentText);
            _notices.Succeeded(SentNotice);
        }
        finally
        {
            Busy.End();
        }
    }

    // The settings of this moment: the embedded service may have finished starting since the screen opened.
    private MailSettings Refresh()
    {
        var settings = _settings(_port);
        senderEmail = settings.Sender ?? "";
        recipientEmail = settings.Recipient ?? "";
        fromTX.Text = senderEmail;
        toTX.Text = recipientEmail;
        ShowMissing(settings.MissingKeys);
        return settings;
    }

    // The embedded login, else the configured password, else the credential store's, looked up off the
    // UI thread and given up after the mail timeout.
    private async Task<SecretText?> Password(MailSettings settings)
    {
        if ((settings.EmbeddedPassword ?? settings.ConfiguredPassword) is { } known) return known;
        try
        {
            var stored = await Task.Run(() => _credentials.GetAsync(MailSettings.PasswordCredential))
                .WaitAsync(TimeSpan.FromSeconds(settings.TimeoutSeconds));
            return stored is { Length: > 0 } ? new SecretText(stored) : null;
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    private void ShowMissing(IReadOnlyList<string> keys) => missingTX.Text = keys.Count == 0 ? "" : MissingSentence(keys);

    /// <summary>The sentence that names the missing settings.</summary>
    public static string MissingSentence(IReadOnlyList<string> keys) =>
        (keys.Count == 1 ? "the setting " + keys[0] + " is" : "the settings " + string.Join(", ", keys) + " are") + " not configured.";
}
