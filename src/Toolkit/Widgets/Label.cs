using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>Text drawn in its element's rectangle: colour, size, alignment and optional word wrapping.</summary>
/// <remarks>
/// The text never leaves the rectangle: a line wider than it ends in an ellipsis, and when the
/// lines are more than its height holds, the last one shown ends in an ellipsis and the rest are
/// left out (<see cref="IsTruncated"/> tells; a <see cref="Tooltip"/> shows the whole text).
/// A label may be given a very long text (a whole server reply, say): the lines are laid out once
/// per text, width and size, each line is measured once, and a frame draws only the lines, and of
/// a very long line only the characters, that lie on the canvas.
/// </remarks>
public sealed partial class Label : Component, ITextContent
{
    // Lines longer than this are cut to the part on the canvas before they are drawn.
    private const int LongLine = 512;

    private string _text = "";
    private List<(int Start, int Length)> _lines = new();
    private float[] _widths = [];
    private string? _laidOutText;
    private ITextMeasurer? _laidOutMeasurer;
    private float _laidOutWidth = -1, _laidOutSize = -1;
    private bool _laidOutWrap;
    private Dictionary<int, VisiblePart> _visibleParts = new();
    private Dictionary<int, Cut> _cuts = new();
    private int _cutsShown = -1;
    private float _cutsHeight = -1;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Text colour; null uses the theme's text colour.</summary>
    public Color? Color { get; set; }

    /// <summary>Font size; null uses the theme's body size.</summary>
    public float? FontSize { get; set; }

    /// <summary>Horizontal alignment.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Whether the text is centred vertically in the rectangle (otherwise it starts at the top).</summary>
    public bool CenterVertically { get; set; } = true;

    /// <summary>Whether long lines break at blanks to fit the element's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>The lines as last laid out: start index and length into <see cref="Text"/> (those left out included).</summary>
    public IReadOnlyList<(int Start, int Length)> Lines => _lines;

    /// <summary>How many of <see cref="Lines"/> the last drawing showed.</summary>
    public int ShownLines { get; private set; }

    /// <summary>Whether the last drawing left part of the text out: a line cut with an ellipsis, or lines not shown.</summary>
    public bool IsTruncated { get; private set; }

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        // The copy lays out its own lines.
        _lines = new List<(int Start, int Length)>();
        _widths = [];
        _laidOutText = null;
        _laidOutMeasurer = null;
        // Shared with the template, the cache of visible parts would hand one label's offsets to another.
        _visibleParts = new Dictionary<int, VisiblePart>();
        _cuts = new Dictionary<int, Cut>();
        _cutsShown = -1;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        ShownLines = 0;
        IsTruncated = false;
        if (_text.Length == 0) return;
        float size = FontSize ?? context.Theme.FontBody;
        var renderer = context.Renderer;
        Layout(renderer, size);
        if (!CanvasInLocalUnits(context, out var view)) return;
        float lineHeight = renderer.LineHeight(size);
        var rect = Element.LocalRect;
        if (lineHeight <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // As many whole lines as the height holds, one at least; a little slack for rounding.
        int shown = Math.Clamp((int)Math.Floor((rect.Height + 0.01) / lineHeight), 1, _lines.Count);
        bool linesLeftOut = shown < _lines.Count;
        if (_cutsShown != shown || _cutsHeight != rect.Height)
        {
            _cuts.Clear();
            (_cutsShown, _cutsHeight) = (shown, rect.Height);
        }
        ShownLines = shown;
        IsTruncated = linesLeftOut;
        double top = CenterVertically ? (rect.Height - (double)lineHeight * shown) / 2 : 0;
        // Only a rectangle lower than one line, or narrower than the ellipsis, needs a clip to keep the text in.
        bool clip = lineHeight > rect.Height + 0.01;
        if (clip) renderer.PushClip(CanvasBounds(context, rect));
        int first = (int)Math.Clamp(Math.Floor((view.Y - top) / lineHeight), 0, shown);
        int end = (int)Math.Clamp(Math.Ceiling((view.Bottom - top) / lineHeight), first, shown);
        var color = context.Fade(Color ?? context.Theme.Text);
        for (int i = first; i < end; i++)
        {
            var (start, length) = _lines[i];
            float width = WidthOf(renderer, i, size);
            float y = (float)(top + (double)i * lineHeight);
            if (width > rect.Width + 0.01f || (linesLeftOut && i == shown - 1))
            {
                IsTruncated = true;
                var cut = CutOf(renderer, i, size, rect.Width);
                float cutX = AlignedX(rect.Width, cut.Width + cut.EllipsisWidth);
                bool narrow = !clip && cut.EllipsisWidth > rect.Width + 0.01f;
                if (narrow) renderer.PushClip(CanvasBounds(context, rect));
                renderer.DrawText(_text, start, cut.Length, new Vector2(cutX, y), size, color);
                renderer.DrawText(Ellipsis, 0, Ellipsis.Length, new Vector2(cutX + cut.Width, y), size, color);
                if (narrow) renderer.PopClip();
                continue;
            }
            float x = AlignedX(rect.Width, width);
            if (length > LongLine)
            {
                var part = VisiblePartOf(renderer, i, x, view, size);
                (start, length, x) = (part.Start, part.Length, part.X);
            }
            renderer.DrawText(_text, start, length, new Vector2(x, y), size, color);
        }
        if (clip) renderer.PopClip();
    }

    private static RectF CanvasBounds(in DrawContext context, RectF rect) => RectF.Bounding(
        Vector2.Transform(Vector2.Zero, context.World),
        Vector2.Transform(new Vector2(rect.Width, 0), context.World),
        Vector2.Transform(new Vector2(rect.Width, rect.Height), context.World),
        Vector2.Transform(new Vector2(0, rect.Height), context.World));

    private float AlignedX(float room, float width) => Alignment switch
    {
        TextAlignment.Center => (room - width) / 2,
        TextAlignment.Right => room - width,
        _ => 0,
    };

    /// <summary>Breaks the text into lines for the element's width (cached until text, size, width or measurer change).</summary>
    public void Layout(ITextMeasurer measurer, float fontSize)
    {
        float width = Element.Size.X;
        // Texts compare by value: a label given an equal text every frame is not laid out again.
        if (_laidOutWidth == width && _laidOutSize == fontSize && _laidOutWrap == Wrap
            && ReferenceEquals(_laidOutMeasurer, measurer) && string.Equals(_laidOutText, _text, StringComparison.Ordinal))
        {
            _laidOutText = _text;
            return;
        }
        _laidOutText = _text;
        _laidOutMeasurer = measurer;
        _laidOutWidth = width;
        _laidOutSize = fontSize;
        _laidOutWrap = Wrap;
        _lines.Clear();
        _visibleParts.Clear();
        _cuts.Clear();
        var text = _text.AsSpan();
        int lineStart = 0;
        while (true)
        {
            int newline = text[lineStart..].IndexOf('\n');
            int lineEnd = newline < 0 ? text.Length : lineStart + newline;
            BreakParagraph(measurer, fontSize, lineStart, lineEnd - lineStart, width);
            if (newline < 0) break;
            lineStart = lineEnd + 1;
        }
        if (_widths.Length < _lines.Count || _widths.Length > 4 * _lines.Count + 64) _widths = new float[_lines.Count];
        Array.Fill(_widths, float.NaN, 0, _lines.Count);
    }

    // The width of a laid-out line, measured the first time it is drawn.
    private float WidthOf(ITextMeasurer measurer, int line, float size)
    {
        float width = _widths[line];
        if (float.IsNaN(width))
        {
            var (start, length) = _lines[line];
            _widths[line] = width = measurer.MeasureWidth(_text.AsSpan(start, length), size);
        }
        return width;
    }

    // The window's bounds in the element's local units, so that lines outside the window are skipped.
    private static bool CanvasInLocalUnits(in DrawContext context, out RectF view)
    {
        view = default;
        if (!Matrix3x2.Invert(context.World, out var toLocal)) return false;
        var size = context.ViewSize;
        view = RectF.Bounding(
            Vector2.Transform(Vector2.Zero, toLocal),
            Vector2.Transform(new Vector2(size.X, 0), toLocal),
            Vector2.Transform(size, toLocal),
            Vector2.Transform(new Vector2(0, size.Y), toLocal));
        return true;
    }
}
