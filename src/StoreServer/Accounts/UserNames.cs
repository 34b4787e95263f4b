using System.Text;

namespace Tallora.StoreServer.Accounts;

/// <summary>
/// User names compare in Unicode NFC: "Ayşe" typed with a precomposed ş and "Ays\u0327e" with s and a combining cedilla
/// are one name. New names are stored so; names stored before keep their spelling and are found by either.
/// </summary>
internal static class UserNames
{
    /// <summary>The name in NFC, the form new names are stored in and every name is compared by.</summary>
    public static string Key(string name)
    {
        try
        {
            return name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // Not valid UTF-16 (a lone surrogate): no other spelling can equal it.
            return name;
        }
    }

    /// <summary>Whether two spellings name the same account.</summary>
    public static bool Same(string a, string b) => string.Equals(Key(a), Key(b), StringComparison.Ordinal);
}
