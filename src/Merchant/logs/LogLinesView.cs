using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Logs;

/// <summary>
/// The log console's list of lines: one row per line that passes the filter, coloured by level,
/// with a selection of whole lines. Only the rows in view are drawn, so 20,000 lines cost a frame
/// what a screenful costs. The wheel, Up, Down, PageUp, PageDown, Home and End scroll and move the
/// selection (with Shift it grows), Ctrl+A selects every shown line and Ctrl+C copies the selection.
/// Following, the view stays on the newest line; a move up stops it, End starts it again.
/// </summary>
public sealed class LogLinesView : Component, ISelectable, IKeyHandler, IPointerDownHandler, IDragHandler, IScrollHandler
{
    /// <summary>Height of a row, in canvas units.</summary>
    public const float RowHeight = 24;

    /// <summary>Characters of a message drawn on its row; the copy takes the whole line.</summary>
    public const int ShownCharacters = 400;

    private const float FontSize = 15, Inset = 8, TimeWidth = 104, LevelWidth = 64;

    private readonly LogConsoleModel _model;
    private readonly string?[] _rowText = new string?[64];
    private readonly LogLine?[] _rowLine = new LogLine?[64];
    private bool _follow = true;

    /// <summary>Creates the view over <paramref name="model"/>.</summary>
    public LogLinesView(LogConsoleModel model) => _model = model;

    /// <summary>Raised when following starts or stops, by the user's moves or by <see cref="Follow"/>.</summary>
    public UiEvent<bool> OnFollowChanged { get; private set; } = new();

    /// <summary>Raised with the selected lines' text when the user copies them (Ctrl+C).</summary>
    public UiEvent OnCopy { get; private set; } = new();

    /// <summary>The index, among the shown lines, of the first row in view.</summary>
    public int TopRow { get; private set; }

    /// <summary>Whether the view keeps the newest line in view as lines come.</summary>
    public bool Follow
    {
        get => _follow;
        set
        {
            if (_follow == value) return;
            _follow = value;
            if (value) ScrollToEnd();
            OnFollowChanged.Invoke(value);
        }
    }

    /// <summary>How many whole rows fit in the view.</summary>
    public int RowsInView => Math.Max(1, (int)(Element.Size.Y / RowHeight));

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Keeps the view on the newest line when following, and inside the list otherwise; call after the model refreshed.</summary>
    public void Reposition()
    {
        if (_follow) ScrollToEnd();
        else TopRow = Math.Clamp(TopRow, 0, MaxTop);
    }

    /// <summary>Scrolls so that shown line <paramref name="index"/> is in view.</summary>
    public void ScrollTo(int index)
    {
        if (index < TopRow) TopRow = index;
        else if (index >= TopRow + RowsInView) TopRow = index - RowsInView + 1;
        TopRow = Math.Clamp(TopRow, 0, MaxTop);
    }

    private int MaxTop => Math.Max(0, _model.ShownCount - RowsInView);

    private void ScrollToEnd() => TopRow = MaxTop;

    /// <inheritdoc />
    public void OnSelect() { }

    /// <inheritdoc />
    public void OnDeselect() { }

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        int count = _model.ShownCount;
        if (e.Control)
        {
            if (e.Key == Key.A) { _model.SelectAll(); e.Handled = true; }
            else if (e.Key == Key.C) { OnCopy.Invoke(); e.Handled = true; }
            return;
        }
        int focus = _model.SelectionFocus ?? (_follow ? count - 1 : TopRow);
        int target;
        switch (e.Key)
        {
            case Key.Up: target = focus - 1; break;
            case Key.Down: target = focus + 1; break;
            case Key.PageUp: target = focus - RowsInView; break;
            case Key.PageDown: target = focus + RowsInView; break;
            case Key.Home: target = 0; break;
            case Key.End: target = count - 1; break;
            default: return;
        }
        e.Handled = true;
        if (count == 0) return;
        target = Math.Clamp(target, 0, count - 1);
        _model.Select(target, extend: e.Shift);
        // Moving up leaves the newest line; reaching it (End, or down to the last) follows again.
        Follow = target == count - 1 && e.Key is Key.End or Key.Down or Key.PageDown;
        ScrollTo(target);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        Root?.Input.Select(this);
        int row = RowAt(e.Position);
        if (row < 0) return;
        _model.Select(row, extend: e.Shift);
        if (row < _model.ShownCount - 1) Follow = false;
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEvent e) { }

    /// <inheritdoc />
    public void OnDrag(PointerEvent e)
    {
        var local = Element.CanvasToLocal(e.Position);
        // Dragging past an edge scrolls the list a row at a time.
        if (local.Y < 0) TopRow = Math.Max(0, TopRow - 1);
        else if (local.Y > Element.Size.Y) TopRow = Math.Min(MaxTop, TopRow + 1);
        int row = RowAt(e.Position);
        if (row < 0) return;
        _model.Select(row, extend: true);
        if (row < _model.ShownCount - 1) Follow = false;
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent e) { }

    /// <inheritdoc />
    public void OnScroll(PointerEvent e)
    {
        int before = TopRow;
        TopRow = Math.Clamp(TopRow - (int)MathF.Round(e.Wheel * 3), 0, MaxTop);
        if (TopRow < before) Follow = false;
        else if (TopRow == MaxTop && TopRow > before) Follow = true;
    }

    // The shown line under a canvas point, clamped to the rows there are; -1 when there are none.
    private int RowAt(Vector2 canvasPoint)
    {
        if (_model.ShownCount == 0) return -1;
        var local = Element.CanvasToLocal(canvasPoint);
        int row = TopRow + (int)MathF.Floor(Math.Clamp(local.Y, 0, Element.Size.Y - 1) / RowHeight);
        return Math.Clamp(row, 0, _model.ShownCount - 1);
    }

    /// <inheritdoc />
    protected override void Draw(in DrawContext context)
    {
        var r = context.Renderer;
        var theme = context.Theme;
        var rect = Element.LocalRect;
        r.FillRect(rect, context.Fade(theme.Surface));
        r.PushClip(Bounding(context.World, rect));
        int rows = Math.Min(RowsInView + 1, _rowText.Length);
        var (low, high) = _model.SelectionRange;
        for (int i = 0; i < rows; i++)
        {
            int index = TopRow + i;
            if (index >= _model.ShownCount) break;
            var line = _model.Shown(index);
            float y = i * RowHeight;
            if (index >= low && index <= high)
                r.FillRect(new RectF(0, y, rect.Width, RowHeight), context.Fade(theme.Selection));
            var text = RowText(i, line);
            var colour = line.Level == AppLogLevel.Error ? theme.Error : theme.Text;
            float baseline = y + (RowHeight - r.LineHeight(FontSize)) / 2;
            r.DrawText(text, 0, 12, new Vector2(Inset, baseline), FontSize, context.Fade(theme.MutedText));
            r.DrawText(text, 13, 5, new Vector2(Inset + TimeWidth, baseline), FontSize, context.Fade(colour));
            r.DrawText(text, 19, text.Length - 19, new Vector2(Inset + TimeWidth + LevelWidth, baseline), FontSize, context.Fade(colour));
        }
        if (_model.ShownCount > RowsInView)
        {
            // Where the view is in the list: a thumb along the right edge.
            float share = RowsInView / (float)_model.ShownCount;
            float thumb = MathF.Max(24, rect.Height * share);
            float at = (rect.Height - thumb) * TopRow / Math.Max(1, MaxTop);
            r.FillRoundedRect(new RectF(rect.Width - 8, at, 6, thumb), 3, context.Fade(theme.Border));
        }
        r.PopClip();
    }

    // "HH:mm:ss.fff LEVEL message", made once for each line that comes into view on a row.
    private string RowText(int row, LogLine line)
    {
        if (ReferenceEquals(_rowLine[row], line)) return _rowText[row]!;
        var message = line.Message.Length > ShownCharacters ? line.Message[..ShownCharacters] + " …" : line.Message;
        var text = $"{line.Time:HH:mm:ss.fff} {line.LevelText,-5} {LogLine.Escape(message)}";
        _rowLine[row] = line;
        _rowText[row] = text;
        return text;
    }

    private static RectF Bounding(in Matrix3x2 world, RectF local) => RectF.Bounding(
        Vector2.Transform(new Vector2(local.X, local.Y), world),
        Vector2.Transform(new Vector2(local.Right, local.Y), world),
        Vector2.Transform(new Vector2(local.Right, local.Bottom), world),
        Vector2.Transform(new Vector2(local.X, local.Bottom), world));
}
