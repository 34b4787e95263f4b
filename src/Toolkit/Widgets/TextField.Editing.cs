using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Widgets;

public sealed partial class TextField
{
    /// <inheritdoc />
    public void OnCharacters(IReadOnlyList<char> characters)
    {
        if (IsEditing && characters.Count > 0) InsertTyped(characters);
    }

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (!IsEditing) return;
        // Enter and Escape end editing and go on up (Enter sends the form around the field); Tab is the form's.
        if (e.Key is Key.Enter or Key.KeypadEnter or Key.Escape)
        {
            DeactivateInputField();
            return;
        }
        e.Handled = HandleKey(e.Key, e.Shift, e.Control);
    }

    private bool HandleKey(Key key, bool shift, bool control)
    {
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (_focus > 0) DeleteRange(PreviousBoundary(_focus), _focus);
                return true;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (_focus < _text.Length) DeleteRange(_focus, NextBoundary(_focus));
                return true;
            case Key.Left:
                if (shift) MoveCaret(PreviousBoundary(_focus), extend: true);
                else MoveCaret(HasSelection ? SelectionMin : PreviousBoundary(_focus), extend: false);
                return true;
            case Key.Right:
                if (shift) MoveCaret(NextBoundary(_focus), extend: true);
                else MoveCaret(HasSelection ? SelectionMax : NextBoundary(_focus), extend: false);
                return true;
            case Key.Home:
                MoveCaret(0, extend: shift);
                return true;
            case Key.End:
                MoveCaret(_text.Length, extend: shift);
                return true;
            case Key.A when control:
                SelectAll();
                return true;
            case Key.C when control:
                Copy();
                return true;
            case Key.X when control:
                if (Copy()) DeleteSelection();
                return true;
            case Key.V when control:
                Paste();
                return true;
            default:
                return false;
        }
    }

    // Copies the selection; refused while masked or with nothing selected.
    private bool Copy()
    {
        if (IsPassword || !HasSelection || Root == null) return false;
        Root.Clipboard.SetText(SelectedText);
        return true;
    }

    private void Paste()
    {
        var clip = Root?.Clipboard.GetText();
        if (!string.IsNullOrEmpty(clip)) Insert(clip.AsSpan());
    }

    private void InsertTyped(IReadOnlyList<char> characters)
    {
        // Typed characters arrive a few per frame at most.
        Span<char> buffer = characters.Count <= 64 ? stackalloc char[characters.Count] : new char[characters.Count];
        for (int i = 0; i < characters.Count; i++) buffer[i] = characters[i];
        Insert(buffer);
    }

    // Replaces the selection with the input's characters that pass the filter, within the limit.
    private void Insert(ReadOnlySpan<char> input)
    {
        string text = _text.Remove(SelectionMin, SelectionMax - SelectionMin);
        int caret = SelectionMin, inserted = 0;
        foreach (char typed in input)
        {
            if (char.IsControl(typed)) continue; // line feeds, tabs and the like stay out of a single-line field
            int room = _characterLimit == 0 ? int.MaxValue : _characterLimit - text.Length;
            if (room <= 0 || (room == 1 && char.IsHighSurrogate(typed))) break;
            char c = OnValidateInput == null ? typed : OnValidateInput(text, caret, typed);
            if (c == '\0') continue;
            text = string.Concat(text.AsSpan(0, caret), new ReadOnlySpan<char>(in c), text.AsSpan(caret));
            caret++;
            inserted++;
        }
        // Input that was all rejected leaves the text and the selection alone.
        if (inserted > 0) Commit(text, caret);
    }

    private void DeleteSelection() => DeleteRange(SelectionMin, SelectionMax);

    private void DeleteRange(int start, int end)
    {
        if (end > start) Commit(_text.Remove(start, end - start), start);
    }

    // The user's edit: new text with the caret at an index and nothing selected.
    private void Commit(string text, int caret)
    {
        bool changed = text != _text;
        _text = text;
        MoveCaret(caret, extend: false);
        if (changed) OnValueChanged.Invoke(text);
    }
}
