using System.Text.RegularExpressions;

namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>
/// The account windows' e-mail rule, over the whole text: word characters, dots or hyphens; "@";
/// word characters or hyphens; then one or more groups of a dot and two or three word characters.
/// </summary>
public static partial class AccountEmailRule
{
    // \A and \z anchor the whole text: "$" would also accept a trailing line feed.
    [GeneratedRegex(@"\A[\w.-]+@[\w-]+(\.\w{2,3})+\z")]
    private static partial Regex Pattern();

    /// <summary>Whether <paramref name="email"/> follows the rule.</summary>
    public static bool IsValid(string email) => Pattern().IsMatch(email);
}
