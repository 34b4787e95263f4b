namespace Brindle;

public sealed partial class Message
{
    /// <summary>Shown while a login or a registration is out.</summary>
    public const string ProcessingRequest = "Processing Request...";

    /// <summary>Shown while the roster loads the account's characters.</summary>
    public const string RetrievingAccountData = "Retriving account data...";

    /// <summary>Shown while a character is being created.</summary>
    public const string CreatingCharacter = "Creating Character...";

    /// <summary>Shown while a character is being deleted.</summary>
    public const string DeletingCharacter = "Deleting Character...";

    /// <summary>The texts during which the panel cannot be closed; the reply replaces them.</summary>
    public static IReadOnlyList<string> BusyTexts { get; } =
        [ProcessingRequest, RetrievingAccountData, CreatingCharacter, DeletingCharacter];

    /// <summary>Whether <paramref name="text"/> is exactly one of the <see cref="BusyTexts"/>.</summary>
    public static bool IsBusyText(string text) =>
        text is ProcessingRequest or RetrievingAccountData or CreatingCharacter or DeletingCharacter;

    /// <summary>The message for a request that got no usable reply (no connection, or an HTTP error status).</summary>
    public static string ConnectionError(string error) =>
        "ERROR: " + error + ".  Please check your internet connection and retry.";
}
