namespace Brindle;

/// <summary>
/// The account signed in on the "Login" screen, one per process. The character roster reads it:
/// it sends <see cref="user"/> to the character service and keeps the count of characters here.
/// </summary>
public static class Account
{
    /// <summary>The number of characters that means "not known yet".</summary>
    public const int UnknownCharacters = 999;

    /// <summary>Login name of the account signed in on the "Login" screen; null when reset.</summary>
    public static string? user;

    /// <summary>The account's number of characters; <see cref="UnknownCharacters"/> until the roster has read it.</summary>
    public static int charactersnumber = UnknownCharacters;

    /// <summary>Null after a reset; nothing else in the app sets it.</summary>
    public static string? Faction;

    /// <summary>Forgets the account: no user, no faction, characters not known.</summary>
    public static void ResetValues()
    {
        user = null;
        Faction = null;
        charactersnumber = UnknownCharacters;
    }
}
