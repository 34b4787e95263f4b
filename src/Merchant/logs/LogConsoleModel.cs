using System.Text;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Logs;

/// <summary>
/// What the log console shows: the log's kept lines, those that pass the level and text filter,
/// and a selection of shown lines (held by line, so it stays on the same lines as new ones come
/// and old ones drop out of the log's memory). UI thread only.
/// </summary>
public sealed class LogConsoleModel(IAppLog log)
{
    private readonly List<LogLine> _shown = [];
    private IReadOnlyList<LogLine> _kept = [];
    private long _seen = -1;
    private bool _filterChanged = true;
    private AppLogLevel? _level;
    private string _text = "";
    private LogLine? _anchor, _focus;
    private int _anchorIndex = -1, _focusIndex = -1;

    /// <summary>The level shown, or null for every level.</summary>
    public AppLogLevel? Level
    {
        get => _level;
        set
        {
            if (_level == value) return;
            _level = value;
            _filterChanged = true;
        }
    }

    /// <summary>Text a shown line's message contains, in any case; empty shows every line.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _filterChanged = true;
        }
    }

    /// <summary>The log shown.</summary>
    public IAppLog Log => log;

    /// <summary>How many lines pass the filter.</summary>
    public int ShownCount => _shown.Count;

    /// <summary>How many lines the log keeps.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>The shown line at <paramref name="index"/>, oldest first.</summary>
    public LogLine Shown(int index) => _shown[index];

    /// <summary>Where the selection's moving end is among the shown lines, or null with no selection.</summary>
    public int? SelectionFocus => _focusIndex >= 0 ? _focusIndex : null;

    /// <summary>The first and last selected shown line; (-1, -2) with no selection.</summary>
    public (int Low, int High) SelectionRange => _focusIndex < 0
        ? (-1, -2)
        : (Math.Min(_anchorIndex, _focusIndex), Math.Max(_anchorIndex, _focusIndex));

    /// <summary>
    /// Takes the log's lines again when new ones were written or the filter changed; returns whether
    /// anything changed. Costs a copy of the kept lines and one pass over them, so it is called at
    /// most once a frame.
    /// </summary>
    public bool Refresh()
    {
        long written = log.WrittenCount;
        if (written == _seen && !_filterChanged) return false;
        _seen = written;
        _filterChanged = false;
        _kept = log.Lines;
        _shown.Clear();
        foreach (var line in _kept)
            if (Passes(line)) _shown.Add(line);
        _anchorIndex = IndexOf(_anchor);
        _focusIndex = IndexOf(_focus);
        if (_anchorIndex < 0 || _focusIndex < 0) ClearSelection();
        return true;
    }

    /// <summary>Selects shown line <paramref name="index"/>, or extends the selection to it.</summary>
    public void Select(int index, bool extend)
    {
        if (index < 0 || index >= _shown.Count) return;
        if (!extend || _anchorIndex < 0)
        {
            _anchorIndex = index;
            _anchor = _shown[index];
        }
        _focusIndex = index;
        _focus = _shown[index];
    }

    /// <summary>Selects every shown line.</summary>
    public void SelectAll()
    {
        if (_shown.Count == 0) return;
        Select(0, extend: false);
        Select(_shown.Count - 1, extend: true);
    }

    /// <summary>Selects nothing.</summary>
    public void ClearSelection()
    {
        _anchor = _focus = null;
        _anchorIndex = _focusIndex = -1;
    }

    /// <summary>The selected lines as the log file has them, one a line; empty with no selection.</summary>
    public string SelectedText()
    {
        var (low, high) = SelectionRange;
        var text = new StringBuilder();
        for (int i = low; i <= high; i++)
        {
            if (i > low) text.Append('\n');
            text.Append(_shown[i].Format());
        }
        return text.ToString();
    }

    private bool Passes(LogLine line) =>
        (_level is not { } level || line.Level == level)
        && (_text.Length == 0 || line.Message.Contains(_text, StringComparison.OrdinalIgnoreCase));

    // Lines are found by reference: two events with the same text and time are still two lines.
    private int IndexOf(LogLine? line)
    {
        if (line is null) return -1;
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_shown[i], line)) return i;
        return -1;
    }
}
