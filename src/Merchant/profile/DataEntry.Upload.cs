using System.Globalization;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Profile;

public sealed partial class DataEntry
{
    /// <summary>The notice of a profile the server took.</summary>
    public const string SavedNotice = "Your profile was saved.";

    /// <summary>What the notice of a profile not saved starts with; the reason follows.</summary>
    public const string NotSavedNotice = "Your profile was not saved: ";

    /// <summary>The reason given when no birthday is picked, so the age label holds no age.</summary>
    public const string NoBirthdayReason = "pick your birthday first; the age is worked out from it.";

    /// <summary>
    /// Collects the form and starts the upload; bound to the submit button. Nothing is sent, and
    /// the reason is logged and shown, when the age label holds no whole number after its ":".
    /// Nothing is sent either while an upload is out.
    /// </summary>
    public void SubmitData()
    {
        if (SaveBusy.IsBusy) return;
        var ageText = ageTX.Text;
        if (SecondPiece(ageText, ':') is not { } agePiece
            || !int.TryParse(agePiece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int age))
        {
            log.Error("Not sent: the age label holds no age: " + ageText);
            _notices.Failed(NotSavedNotice + NoBirthdayReason);
            return;
        }
        var birthday = birthdayDDInput.Text + "/" + birthdayMMInput.Text + "/" + birthdayYYInput.Text;
        SaveBusy.TryBegin();
        Root!.Observe(WhileBusy(SaveBusy, SendDataToDatabase(userNameInput.Text, lastNameInput.Text, birthday, nationalIDInput.Text, age,
            countryInput.CaptionText, phoneNumberInput.Text, storeNameInput.Text)));
    }

    /// <summary>
    /// Posts the profile and logs the outcome. The birthday sent is the calendar's current date,
    /// whatever <paramref name="birthday"/> (the three birthday fields) holds.
    /// </summary>
    public async Task SendDataToDatabase(string userName, string lastName, string birthday, string nationalID, int age,
        string country, string phoneNumber, string storeName)
    {
        birthday = DateText(calendar_.Day, calendar_.Month, calendar_.Year);
        var form = new List<KeyValuePair<string, string>>
        {
            new("user", user.Text),
            new("userName", userName),
            new("lastName", lastName),
            new("BirthDay", birthday),
            new("nationalID", nationalID),
            new("age", age.ToString(CultureInfo.InvariantCulture)),
            new("country", country),
            new("phoneNumber", phoneNumber),
            new("storeName", storeName),
        };
        var outcome = await http.PostFormAsync(paths.UserData, form, ReplyLimit.Message);
        if (outcome.Succeeded)
        {
            log.Information("Form upload complete!");
            _notices.Succeeded(SavedNotice);
        }
        else
        {
            log.Error(outcome.Error);
            _notices.Failed(NotSavedNotice + outcome.Error);
        }
    }
}
