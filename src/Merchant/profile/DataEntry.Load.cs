using System.Globalization;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Profile;

public sealed partial class DataEntry
{
    // The reply's pieces, in the order of the profile record from User to StoreName.
    private static readonly string[] PieceNames =
        ["User", "UserName", "LastName", "NationalID", "BirthDay", "Age", "Country", "PhoneNumber", "StoreName"];

    /// <summary>What the notice of a profile that could not be fetched starts with; the reason follows.</summary>
    public const string NotLoadedNotice = "Your profile could not be loaded: ";

    /// <summary>What a merchant who has not saved a profile yet is told when the store has none to send.</summary>
    public const string NoProfileYetNotice = "No profile saved yet: fill in the form and press Save profile.";

    /// <summary>
    /// Fetches the stored profile of the signed-in merchant and fills the form. A failed exchange
    /// leaves the form as it was; a reply that runs short stops at the first missing or unreadable
    /// piece, and what was filled before it stays.
    /// </summary>
    public async Task Load_Data()
    {
        var name = settings.Get(SettingKeys.Username) ?? "";
        log.Information(name);
        var outcome = await http.GetAsync(paths.LoadUserData(name), ReplyLimit.Message);
        if (!outcome.Succeeded)
        {
            log.Error("Error: " + outcome.Error);
            // The store answers 404 for a merchant who has never saved a profile: for a new account
            // that is the expected first visit, not a fault to dismiss.
            if (outcome.Status == System.Net.HttpStatusCode.NotFound)
            {
                _notices.Succeeded(NoProfileYetNotice);
            }
            else
            {
                _notices.Failed(NotLoadedNotice + outcome.Error);
            }
            return;
        }
        log.Information(outcome.Text);
        // The reply is split on a worker; replies still fill the form in the order they came.
        var pieces = Task.Run(() => Pieces(outcome.Text));
        var fill = FillInTurn(_fills, pieces);
        _fills = fill;
        await fill;
    }

    // The fills of loads whose replies have come, in that order.
    private Task _fills = Task.CompletedTask;

    /// <summary>Whether a reply that has come is still to fill the form (it is split on a worker first).</summary>
    public bool IsFilling => !_fills.IsCompleted;

    /// <summary>
    /// The pieces of a profile reply the form reads, split at "|"; what follows the ninth piece is
    /// left whole, as no piece after it is read.
    /// </summary>
    public static string[] Pieces(string reply) => reply.Split('|', PieceNames.Length + 1);

    private async Task FillInTurn(Task earlier, Task<string[]> pieces)
    {
        // An earlier fill's failure is its own; this one still waits its turn.
        await earlier.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        Fill(await pieces);
    }

    private void Fill(string[] pieces)
    {
        if (!Piece(pieces, 1, out var first)) return;
        userNameInput.Text = first;
        if (!Piece(pieces, 2, out var last)) return;
        lastNameInput.Text = last;
        if (!Piece(pieces, 3, out var national)) return;
        nationalIDInput.Text = national;

        if (!Piece(pieces, 4, out var birthday)) return;
        log.Information(birthday);
        var parts = birthday.Split('/');
        if (parts.Length < 3)
        {
            log.Error("Error: the birthday in the profile reply is not day/month/year: " + birthday);
            return;
        }
        birthdayDDInput.Text = parts[0];
        birthdayMMInput.Text = parts[1];
        birthdayYYInput.Text = parts[2];
        if (!ParseInt(parts[0], out int day) || !ParseInt(parts[1], out int month) || !ParseInt(parts[2], out int year))
        {
            log.Error("Error: the birthday in the profile reply is not a number: " + birthday);
            return;
        }
        try
        {
            calendar_.SetDate(day, month, year);
        }
        catch (ArgumentOutOfRangeException)
        {
            log.Error("Error: the birthday in the profile reply is not a date: " + birthday);
            return;
        }
        _CalAge.Day = day;
        _CalAge.Month = month;
        _CalAge.Year = year;
        calendar_.Refresh();
        BD_TX.Text = BirthDayPrefix + parts[0] + "/" + parts[1] + "/" + parts[2];
        if (!_CalAge.GetAge()) return;
        // The bare number for now; the next frame's age step writes "Age:" + age again.
        ageTX.Text = _CalAge.age.ToString(CultureInfo.InvariantCulture);

        if (!Piece(pieces, 6, out var country)) return;
        countryInput.CaptionText = country;
        log.Information(">>>>>>>>>>>>>>" + country);
        if (!Piece(pieces, 7, out var phone)) return;
        phoneNumberInput.Text = phone;
        if (!Piece(pieces, 8, out var store)) return;
        storeNameInput.Text = store;
    }

    private bool Piece(string[] pieces, int index, out string piece)
    {
        if (index < pieces.Length)
        {
            piece = pieces[index];
            return true;
        }
        piece = "";
        log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Error: the profile reply has {pieces.Length} pieces and no {PieceNames[index]}."));
        return false;
    }
}
