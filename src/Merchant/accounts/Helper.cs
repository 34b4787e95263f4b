namespace Brindle;

/// <summary>Text functions shared by the "Login" screen and the character roster.</summary>
public static partial class Helper
{
    /// <summary>
    /// The "Login" screen's e-mail check: exactly one at sign, and after it at least one dot with
    /// something after the last dot. Empty pieces count, so "@b.c", "a@.c" and "a@b..c" pass.
    /// </summary>
    public static bool CheckEmailValidation(string email)
    {
        var pieces = email.Split('@');
        if (pieces.Length != 2) return false;
        var domain = pieces[1].Split('.');
        if (domain.Length < 2) return false;
        return domain[^1].Length != 0;
    }
}
