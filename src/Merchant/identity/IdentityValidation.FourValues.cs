using System.Globalization;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Identity;

public sealed partial class IdentityValidation
{
    /// <summary>What the four-value group shows, before anything is sent, for a birth year that is not a whole number.</summary>
    public const string YearRefusedText = "The birth year must be a whole number.";

    /// <summary>The first name of the four-value check.</summary>
    public TextField nameInput = null!;

    /// <summary>The surname of the four-value check.</summary>
    public TextField surnameInput = null!;

    /// <summary>The birth year of the four-value check.</summary>
    public TextField yearInput = null!;

    /// <summary>The four-value check's verdict, in the words of its log line.</summary>
    public Label _registryTX = null!;

    /// <summary>
    /// Runs the four-value check with the number and the group's fields; bound to "Check with the
    /// registry". A failure is shown and logged, so that none passes silently.
    /// </summary>
    public void CheckWithRegistry()
    {
        if (!TryReadYear(yearInput.Text, out var year))
        {
            _registryTX.Text = YearRefusedText;
            return;
        }
        if (!RegistryBusy.TryBegin()) return;
        Root!.Observe(WhileBusy(RegistryBusy, ReportFailure(ValidateIdentity(_ID.Text, nameInput.Text, surnameInput.Text, year))));
    }

    /// <summary>A birth year as the four-value check takes it: a decimal 32-bit integer, nothing else.</summary>
    public static bool TryReadYear(string text, out int year) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out year);

    // Awaits the proxy client and logs its verdict; a failure of the client ends this check with it, unlogged.
    private async Task ValidateIdentity(string identity, string name, string surname, int yearOfBirth)
    {
        bool valid = await validationClient.ValidateIdentity(identity, name, surname, yearOfBirth);
        var verdict = valid ? "Identity is valid!" : "Identity is not valid!";
        _log.Information(verdict);
        _registryTX.Text = verdict;
    }

    private async Task ReportFailure(Task check)
    {
        try
        {
            await check;
        }
        catch (Exception e) when (e is HttpRequestException or FormatException or TaskCanceledException or InvalidOperationException or IOException)
        {
            var reason = IdentityValidation_.FailureText(e);
            var message = "Error: " + reason;
            _log.Error(message);
            _registryTX.Text = message;
            _notices.Failed(RegistryFailedNotice + reason);
        }
    }
}
