using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Widgets;

public sealed partial class TextField
{
    // The selection runs from the anchor (where it started) to the focus (where the caret is).
    private int _anchor, _focus;

    /// <summary>The caret's index in the text (the moving end of the selection); setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        set => MoveCaret(value, extend: false);
    }

    /// <summary>Where the selection was started (its fixed end); equal to <see cref="SelectionEnd"/> when nothing is selected.</summary>
    public int SelectionStart
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    /// <summary>Where the selection ends: the caret.</summary>
    public int SelectionEnd
    {
        get => _focus;
        set => MoveCaret(value, extend: true);
    }

    /// <summary>Whether some text is selected.</summary>
    public bool HasSelection => _anchor != _focus;

    /// <summary>The selected text (empty when nothing is selected).</summary>
    public string SelectedText => _text[SelectionMin..SelectionMax];

    /// <summary>Selects the whole text, with the caret at its end.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        MoveCaret(_text.Length, extend: true);
    }

    private int SelectionMin => Math.Min(_anchor, _focus);

    private int SelectionMax => Math.Max(_anchor, _focus);

    // Moves the caret; without extend the selection collapses onto it.
    private void MoveCaret(int index, bool extend)
    {
        _focus = Math.Clamp(index, 0, _text.Length);
        if (!extend) _anchor = _focus;
        RestartBlink();
    }

    // One character to the left or right, stepping over a surrogate pair as a whole.
    private int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        return index >= 2 && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? index - 2 : index - 1;
    }

    private int NextBoundary(int index)
    {
        if (index >= _text.Length) return _text.Length;
        return index + 2 <= _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? index + 2 : index + 1;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (!IsEditing) return;
        MoveCaret(IndexAt(e.Position), extend: e.Shift);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEvent e) => OnDrag(e);

    /// <inheritdoc />
    public void OnDrag(PointerEvent e)
    {
        if (IsEditing) MoveCaret(IndexAt(e.Position), extend: true);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent e) { }

    // The character boundary nearest to a canvas point, measured on the text as drawn.
    private int IndexAt(Vector2 canvasPoint)
    {
        var root = Root;
        if (root == null || _text.Length == 0) return 0;
        ITextMeasurer measurer = root.TextMeasurer;
        float size = FontSize ?? root.Theme.FontBody;
        float x = Element.CanvasToLocal(canvasPoint).X - TextLeft(root.Theme) + _scroll;
        var shown = DisplayText.AsSpan();
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = NextBoundary(0); i <= shown.Length; i = NextBoundary(i))
        {
            float distance = MathF.Abs(measurer.MeasureWidth(shown[..i], size) - x);
            if (distance > bestDistance) break; // widths only grow from here on
            best = i;
            bestDistance = distance;
            if (i == shown.Length) break;
        }
        return best;
    }
}
