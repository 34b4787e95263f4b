using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// The password change window: sends the new password for the account whose name it shows and
/// reports the outcome in its result label and the log.
/// </summary>
public sealed class ChangePasswordWindow(IStoreHttpClient http, IAppLog log, StorePaths paths) : Component
{
    /// <summary>The new password, sent as typed.</summary>
    public TextField newPasswordInput = null!;
    /// <summary>The new password typed a second time.</summary>
    public TextField ConfirmPassword = null!;
    /// <summary>Shown while a request is out.</summary>
    public Element loadingIndicator = null!;
    /// <summary>Shows the account's user name; its text is what is sent.</summary>
    public Label usernameInput = null!;
    /// <summary>Receives the outcome message.</summary>
    public Label resultText = null!;
    /// <summary>"Change password": inactive, with its busy sign, while a request is out; may be null.</summary>
    public Button? changeButton;

    private BusyMark? _busy;
    private BusyMark Busy => _busy ??= BusyMark.For(changeButton);

    /// <summary>The text shown when the two entries differ; nothing is sent then.</summary>
    public const string MismatchText = "The two passwords differ.";

    private int _outstanding;

    /// <inheritdoc />
    protected override void OnScreenOpen() => loadingIndicator.Active = false;

    /// <summary>Starts the request; bound to the window's button. Nothing is sent while a request is out.</summary>
    public void ChangePasswordButton()
    {
        if (Busy.IsBusy) return;
        // A confirmation that differs is caught here, before anything is sent.
        if (ConfirmPassword.Text != newPasswordInput.Text)
        {
            resultText.Text = MismatchText;
            return;
        }
        Busy.TryBegin();
        Root!.Observe(WhileBusy());
    }

    private async Task WhileBusy()
    {
        try
        {
            await SendPasswordChangeRequest();
        }
        finally
        {
            Busy.End();
        }
    }

    /// <summary>Sends the user name and the new password and reports how the exchange went.</summary>
    public async Task SendPasswordChangeRequest()
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("username", usernameInput.Text),
            new("new_password", newPasswordInput.Text),
        };
        _outstanding++;
        loadingIndicator.Active = true;
        ExchangeOutcome outcome;
        try
        {
            outcome = await http.PostFormAsync(paths.ChangePassword, form, ReplyLimit.Message);
        }
        catch (Exception e)
        {
            // The client promises outcomes, not exceptions; should one slip through, it is reported like any failure.
            outcome = ExchangeOutcome.Failure(e.Message);
        }
        finally
        {
            if (--_outstanding == 0) loadingIndicator.Active = false;
        }
        if (!outcome.Succeeded)
        {
            var message = "Error: " + outcome.Error;
            log.Error(message);
            resultText.Text = message;
            return;
        }
        const string done = "Password changed successfully!";
        resultText.Text = done;
        log.Information(done);
    }
}
