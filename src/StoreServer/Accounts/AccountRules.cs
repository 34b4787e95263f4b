using System.Net.Mail;

namespace Tallora.StoreServer.Accounts;

/// <summary>What the server accepts as a user name and an e-mail address.</summary>
internal static class AccountRules
{
    /// <summary>Longest user name, in characters.</summary>
    public const int MaxUserNameLength = 32;

    /// <summary>
    /// A user name is 1 to 32 characters with no control character, no "|" or ";" (they split the server's replies)
    /// and no blank at either end. Letters of any script, digits, blanks and punctuation are fine.
    /// </summary>
    public static bool IsUserName(string name) =>
        name.Length is > 0 and <= MaxUserNameLength
        && name.Trim().Length == name.Length
        && !name.Any(c => char.IsControl(c) || c is '|' or ';');

    /// <summary>A plain address "local@domain.tld" that mail can be sent to: no display name, blank or line break.</summary>
    public static bool IsEmail(string email) =>
        email.Length <= 254
        && !email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && MailAddress.TryCreate(email, out var address)
        && address.Address == email
        && address.Host.Split('.') is [_, .., var last] && last.Length > 0;
}
