namespace Brindle;

public sealed partial class CharacterSelectionManager
{
    /// <summary>The most characters an account holds.</summary>
    public const int CharacterLimit = 5;

    /// <summary>Shown when the account has no characters, over the creation view.</summary>
    public const string NoCharacters = "No characters found, please create one.";

    /// <summary>Shown when the account may not create another character (the leading blank belongs to it).</summary>
    public const string LimitReached =
        " Character limit number has been reached for this account.If you want to create a new character delete one.";

    /// <summary>The word the delete confirmation asks for.</summary>
    public const string DeleteWord = "Delete";

    /// <summary>Shown when the confirmation word was not typed.</summary>
    public const string DeleteRefused = "Could not delete the character, please insert 'Delete' in the field";

    /// <summary>The question on the delete confirmation panel.</summary>
    public static string DeleteQuestion(string name) => "Are you sure to delete " + name + "? Please type 'Delete' in the field";
}
