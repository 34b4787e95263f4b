using System.Text.RegularExpressions;
using Tallora.Toolkit.Widgets;

namespace Brindle;

public sealed partial class DatabaseInteractor
{
    [GeneratedRegex("[^a-zA-Z0-9]")]
    private static partial Regex OutsideLettersAndDigits();

    [GeneratedRegex("[^a-zA-Z0-9 -]")]
    private static partial Regex OutsideLettersDigitsBlankHyphen();

    /// <summary>Registration user name: ASCII letters and digits only, at most 14.</summary>
    public void RSetUserName() => Ruser = Filter(RuserText, OutsideLettersAndDigits(), 14);

    /// <summary>Registration e-mail: anything, at most 50.</summary>
    public void RSetEmail() => Remail = Filter(RemailText, null, 50);

    /// <summary>Registration password: ASCII letters, digits, blank and hyphen, at most 30.</summary>
    public void RSetPassword() => Rpassword = Filter(RpasswordText, OutsideLettersDigitsBlankHyphen(), 30);

    /// <summary>Registration password repeated: ASCII letters, digits, blank and hyphen, at most 30.</summary>
    public void RSetRePassword() => RrePass = Filter(RrePassText, OutsideLettersDigitsBlankHyphen(), 30);

    /// <summary>Login user name: ASCII letters, digits, blank and hyphen, at most 14.</summary>
    public void LSetUserName() => Luser = Filter(LuserText, OutsideLettersDigitsBlankHyphen(), 14);

    /// <summary>Login password: ASCII letters, digits, blank and hyphen, at most 30.</summary>
    public void LSetPassword() => Lpassword = Filter(LpasswordText, OutsideLettersDigitsBlankHyphen(), 30);

    // Drops what the pattern matches, writes the rest back, sets the limit (which may cut the text)
    // and returns what the field then holds.
    private static string Filter(TextField field, Regex? outside, int limit)
    {
        var text = outside == null ? field.Text : outside.Replace(field.Text, "");
        field.SetTextWithoutNotify(text);
        field.CharacterLimit = limit;
        return field.Text;
    }
}
