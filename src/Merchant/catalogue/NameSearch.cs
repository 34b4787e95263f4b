using System.Buffers;
using System.Collections.Concurrent;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// One filter text, ready to be looked for in many names: the same answers as
/// <see cref="ProductFilter.NameContains(ReadOnlySpan{char}, ReadOnlySpan{char})"/>, found faster.
/// Every character that folds to the text's first one is known beforehand, so a name is searched
/// for them all at once (vectorised) and compared further only where one stands.
/// </summary>
internal sealed class NameSearch
{
    // The characters that fold to a given one, found once per folded character (a pass over
    // every character takes about a millisecond).
    private static readonly ConcurrentDictionary<char, SearchValues<char>> FoldingTo = new();

    private readonly string _typed;
    private readonly SearchValues<char> _firsts;

    public NameSearch(string typed)
    {
        ArgumentOutOfRangeException.ThrowIfZero(typed.Length, nameof(typed));
        _typed = typed;
        _firsts = FoldingTo.GetOrAdd(ProductFilter.Fold(typed[0]), static folded =>
        {
            var chars = new List<char>();
            for (int c = 0; c <= char.MaxValue; c++)
                if (ProductFilter.Fold((char)c) == folded) chars.Add((char)c);
            return SearchValues.Create(chars.ToArray());
        });
    }

    /// <summary>Whether <paramref name="name"/> contains the text, ignoring case as the filter does.</summary>
    public bool IsIn(ReadOnlySpan<char> name)
    {
        int last = name.Length - _typed.Length;
        int start = 0;
        while (start <= last)
        {
            int found = name[start..(last + 1)].IndexOfAny(_firsts);
            if (found < 0) return false;
            start += found;
            int i = 1;
            while (i < _typed.Length && ProductFilter.Fold(name[start + i]) == ProductFilter.Fold(_typed[i])) i++;
            if (i == _typed.Length) return true;
            start++;
        }
        return false;
    }
}
