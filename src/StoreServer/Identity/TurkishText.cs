namespace Tallora.StoreServer.Identity;

/// <summary>Turkish upper-casing (i → İ, ı → I), the same on every machine whatever its culture data.</summary>
internal static class TurkishText
{
    /// <summary>The text in Turkish capitals.</summary>
    public static string ToUpper(string text) =>
        string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = source[i] switch
                {
                    'i' => 'İ',
                    'ı' => 'I',
                    var c => char.ToUpperInvariant(c),
                };
            }
        });
}
