using System.Runtime.CompilerServices;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// One filter text, ready to be looked for in many names: the same answers as
/// <see cref="ProductFilter.NameContains(ReadOnlySpan{char}, ReadOnlySpan{char})"/>, found faster.
/// A name is searched (vectorised) for the places where the text's first character could stand,
/// and compared further only there: an ASCII letter folds only from itself and its other case,
/// so those two and any character beyond ASCII (checked one by one) are the candidates.
/// </summary>
internal sealed class NameSearch
{
    private readonly string _typed;
    // The typed text folded once, so each comparison folds only the name's characters.
    private readonly string _folded;
    private readonly char _first;
    private readonly char _lower;
    private readonly char _upper;

    public NameSearch(string typed)
    {
        ArgumentOutOfRangeException.ThrowIfZero(typed.Length, nameof(typed));
        _typed = typed;
        _folded = string.Create(typed.Length, typed, (folded, t) =>
        {
            for (int i = 0; i < t.Length; i++) folded[i] = ProductFilter.Fold(t[i]);
        });
        _first = _folded[0];
        // No ASCII character folds to a character beyond ASCII.
        _lower = _first < '\u0080' ? _first : '\uFFFF';
        _upper = _first is >= 'a' and <= 'z' ? (char)(_first - 32) : _lower;
    }

    /// <summary>Whether <paramref name="name"/> contains the text, ignoring case as the filter does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsIn(ReadOnlySpan<char> name)
    {
        int last = name.Length - _typed.Length;
        int start = 0;
        while (start <= last)
        {
            var rest = name[start..(last + 1)];
            int ascii = rest.IndexOfAny(_lower, _upper);
            int beyond = rest.IndexOfAnyInRange('\u0080', char.MaxValue);
            int found = ascii < 0 ? beyond : beyond < 0 ? ascii : Math.Min(ascii, beyond);
            if (found < 0) return false;
            start += found;
            if (ProductFilter.Fold(name[start]) == _first && RestMatches(name.Slice(start + 1, _folded.Length - 1))) return true;
            start++;
        }
        return false;
    }

    // Whether `text` folds to the typed text after its first character. An ASCII character folds
    // to its lower case (the filter's own rule for ASCII), the others as the filter folds them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RestMatches(ReadOnlySpan<char> text)
    {
        var folded = _folded.AsSpan(1);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            char f = c < '\u0080' ? (char)(c is >= 'A' and <= 'Z' ? c + 32 : c) : ProductFilter.Fold(c);
            if (f != folded[i]) return false;
        }
        return true;
    }
}
