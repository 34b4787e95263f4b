using System.Text;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Dropdown
{
    /// <summary>Seconds of frame time after the last typed letter within which the next one extends the search.</summary>
    public const double TypeAheadSeconds = 1.0;

    private readonly StringBuilder _typed = new();
    private double _lastTypedAt = double.NegativeInfinity;

    private int PageRows => Math.Max(1, MaxVisibleRows - 1);

    /// <summary>
    /// Letters typed into the open list (which holds the focus while open): quickly typed letters make one prefix ("tu" jumps to the
    /// first entry starting with "Tu"), and the same letter typed again steps through the entries
    /// that start with it. Letters are compared ordinally, ignoring case, so the same keys find the
    /// same entry whatever the culture.
    /// </summary>
    internal void TypeAhead(IReadOnlyList<char> characters)
    {
        foreach (var c in characters)
        {
            if (char.IsControl(c)) continue;
            double now = Root?.Time ?? 0;
            if (now - _lastTypedAt > TypeAheadSeconds) _typed.Clear();
            _lastTypedAt = now;
            _typed.Append(c);
            JumpToTyped();
        }
    }

    private void JumpToTyped()
    {
        var prefix = _typed.ToString();
        bool oneLetter = prefix.AsSpan().IndexOfAnyExcept(prefix[0]) < 0;
        bool onMatch = HighlightedIndex >= 0 && HighlightedIndex < _shownCount
            && _options[HighlightedIndex].Text.StartsWith(prefix[..1], StringComparison.OrdinalIgnoreCase);
        int match = oneLetter && onMatch
            // "t" on an entry starting with "t", or "t" again, steps to the next such entry, wrapping round.
            ? NextStartingWith(prefix[..1], HighlightedIndex + 1)
            // Otherwise the first entry, from the top, that starts with what was typed.
            : NextStartingWith(oneLetter ? prefix[..1] : prefix, 0);
        if (match >= 0) Highlight(match, scroll: true);
    }

    // The first shown entry from `start` on (wrapping round) whose title starts with the prefix, or -1.
    private int NextStartingWith(string prefix, int start)
    {
        for (int n = 0; n < _shownCount; n++)
        {
            int i = ((start % _shownCount) + _shownCount + n) % _shownCount;
            if (_options[i].Text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    // A caption set alone that names an entry (a loaded value) opens the list on that entry.
    private int IndexShownByCaption()
    {
        int chosen = Clamp(_value);
        if (chosen < _options.Count && _options[chosen].Text == _caption) return chosen;
        for (int i = 0; i < _options.Count; i++)
            if (_options[i].Text == _caption) return i;
        return chosen;
    }
}
