using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The filter box over the product list: only rows whose name contains the typed text, ignoring
/// case (Turkish case pairs included, see <see cref="NameContains"/>), are shown. It is a view only. Hidden rows stay in the list, in their order, and every
/// scan of the list (replace, delete) still sees them.
/// </summary>
public sealed class ProductFilter : Component
{
    /// <summary>The filter box.</summary>
    public TextField filterInput = null!;
    /// <summary>The list filtered.</summary>
    public ProductList _PO = null!;
    /// <summary>The text rows must contain; empty shows every row.</summary>
    public string Text => filterInput.Text;

    /// <inheritdoc />
    protected override void OnScreenOpen() => filterInput.OnValueChanged.AddListener(OnFilterChanged);

    /// <summary>Whether a row with this name passes the filter.</summary>
    public bool Matches(string name) => NameContains(name, Text);

    /// <summary>
    /// Whether <paramref name="name"/> contains <paramref name="typed"/>, ignoring case. The four
    /// letters I, ı, İ and i count as one: a Turkish merchant expects "istanbul" to find "İstanbul"
    /// and "ısparta" to find "ISPARTA", anyone else expects "istanbul" to find "ISTANBUL", and one
    /// catalogue may hold names written either way. The price is that "kır" also finds "kir".
    /// </summary>
    public static bool NameContains(string name, string typed) => NameContains(name.AsSpan(), typed.AsSpan());

    /// <inheritdoc cref="NameContains(string, string)"/>
    public static bool NameContains(ReadOnlySpan<char> name, ReadOnlySpan<char> typed)
    {
        if (typed.Length == 0) return true;
        int last = name.Length - typed.Length;
        for (int start = 0; start <= last; start++)
        {
            int i = 0;
            while (i < typed.Length && Fold(name[start + i]) == Fold(typed[i])) i++;
            if (i == typed.Length) return true;
        }
        return false;
    }

    // One letter per case pair; the dotted and dotless i share one.
    internal static char Fold(char c) => c switch
    {
        'I' or 'ı' or 'İ' => 'i',
        < '\u0080' => c is >= 'A' and <= 'Z' ? (char)(c + 32) : c,
        _ => char.ToLowerInvariant(c),
    };

    private string _applied = "";

    /// <summary>Applies the filter's text to the list, which shows its matching rows from the top.</summary>
    public void Apply()
    {
        var typed = Text;
        // A name that contains the new text contains the old one it holds: a letter typed on only
        // looks again at the rows shown, not at every row.
        bool narrows = _applied.Length > 0 && typed.Contains(_applied, StringComparison.Ordinal);
        _PO.SetFilter(typed, narrows);
        _applied = typed;
    }

    private void OnFilterChanged(string _) => Apply();
}
