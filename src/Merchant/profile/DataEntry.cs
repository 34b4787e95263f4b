using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using Calendar = Tallora.Toolkit.Widgets.Calendar;

namespace Tallora.Merchant.Profile;

/// <summary>
/// The profile form's controller: loads the merchant's stored profile when the screen opens (and on
/// <see cref="Load_"/>), sends the form on <see cref="SubmitData"/>, and keeps the age label in step
/// with the birthday label every frame.
/// </summary>
public sealed partial class DataEntry(ISettingsStore settings, IStoreHttpClient http, IAppLog log, StorePaths paths,
    Func<DateOnly> today, INotices? notices = null) : Component
{
    private readonly INotices _notices = notices ?? new NoticeBoard();
    private BusyMark? _saveBusy, _loadBusy;

    /// <summary>"Save profile": inactive, with its busy sign, while an upload is out; may be null.</summary>
    public Button? submitButton;
    /// <summary>"Reload": inactive, with its busy sign, while a load is out; may be null.</summary>
    public Button? loadButton;

    /// <summary>The age calculator; writes "Age:" + age into the age label.</summary>
    public CalculateAge _CalAge = null!;
    /// <summary>The birthday label: "Birth Day:" + day + "/" + month + "/" + year.</summary>
    public Label BD_TX = null!;
    /// <summary>The calendar; its current date is the birthday that is uploaded.</summary>
    public Calendar calendar_ = null!;
    /// <summary>Shows the signed-in user name.</summary>
    public Label user = null!;
    /// <summary>First name.</summary>
    public TextField userNameInput = null!;
    /// <summary>Last name.</summary>
    public TextField lastNameInput = null!;
    /// <summary>Birthday day as text.</summary>
    public TextField birthdayDDInput = null!;
    /// <summary>Birthday month as text.</summary>
    public TextField birthdayMMInput = null!;
    /// <summary>Birthday year as text.</summary>
    public TextField birthdayYYInput = null!;
    /// <summary>National identity number.</summary>
    public TextField nationalIDInput = null!;
    /// <summary>The age label, the one the age calculator writes.</summary>
    public Label ageTX = null!;
    /// <summary>Country; its caption is the chosen country.</summary>
    public Dropdown countryInput = null!;
    /// <summary>Phone number.</summary>
    public TextField phoneNumberInput = null!;
    /// <summary>Store name.</summary>
    public TextField storeNameInput = null!;

    /// <summary>The text the birthday label starts with and carries before the date.</summary>
    public const string BirthDayPrefix = "Birth Day:";

    // What the age step last saw: it runs again only when one of these differs.
    private string? _seenBirthday, _seenAge;
    private DateOnly _seenToday;

    /// <inheritdoc />
    protected override void OnScreenOpen()
    {
        _seenBirthday = _seenAge = null;
        StartLoad();
    }

    /// <summary>Starts a load of the stored profile; bound to the reload button. Nothing is sent while one is out.</summary>
    public void Load_() => StartLoad();

    private BusyMark SaveBusy => _saveBusy ??= BusyMark.For(submitButton);
    private BusyMark LoadBusy => _loadBusy ??= BusyMark.For(loadButton);

    private void StartLoad()
    {
        if (!LoadBusy.TryBegin()) return;
        Root?.Observe(WhileBusy(LoadBusy, Load_Data()));
    }

    private static async Task WhileBusy(BusyMark busy, Task exchange)
    {
        try
        {
            await exchange;
        }
        finally
        {
            busy.End();
        }
    }

    /// <summary>
    /// The age step, each frame: recomputes the age from the birthday label, but only when the
    /// birthday label, the age label or today's date differ from the last step, so that an open
    /// screen does not write the age to the log sixty times a second.
    /// </summary>
    protected override void Update(float deltaSeconds)
    {
        var now = today();
        if (BD_TX.Text == _seenBirthday && ageTX.Text == _seenAge && now == _seenToday) return;
        AgeStep();
        _seenBirthday = BD_TX.Text;
        _seenAge = ageTX.Text;
        _seenToday = now;
    }

    private void AgeStep()
    {
        var text = BD_TX.Text;
        // "Birth Day:" alone (10 characters) holds no date yet.
        if (text.Length < BirthDayPrefix.Length + 1) return;
        if (!TryReadBirthday(text, out int day, out int month, out int year))
        {
            log.Error("The birthday label holds no day/month/year date: " + text);
            return;
        }
        _CalAge.Day = day;
        _CalAge.Month = month;
        _CalAge.Year = year;
        _CalAge.GetAge();
    }

    // The piece after the first ":" (up to a second one), split at "/": pieces 0, 1 and 2 as integers.
    private static bool TryReadBirthday(string text, out int day, out int month, out int year)
    {
        day = month = year = 0;
        var parts = SecondPiece(text, ':')?.Split('/');
        return parts is { Length: >= 3 } && ParseInt(parts[0], out day) && ParseInt(parts[1], out month) && ParseInt(parts[2], out year);
    }

    // The text between the first separator and the next one (or the end); null without a separator.
    private static string? SecondPiece(string text, char separator)
    {
        int first = text.IndexOf(separator);
        if (first < 0) return null;
        int next = text.IndexOf(separator, first + 1);
        return next < 0 ? text[(first + 1)..] : text[(first + 1)..next];
    }

    private static bool ParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static string DateText(int day, int month, int year) =>
        string.Create(CultureInfo.InvariantCulture, $"{day}/{month}/{year}");
}
