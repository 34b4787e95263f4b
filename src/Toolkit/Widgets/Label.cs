using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>Text drawn in its element's rectangle: colour, size, alignment and optional word wrapping.</summary>
public sealed class Label : Component, ITextContent
{
    private string _text = "";
    private List<(int Start, int Length)> _lines = new();
    private string? _laidOutText;
    private float _laidOutWidth = -1, _laidOutSize = -1;
    private bool _laidOutWrap;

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

    /// <summary>The lines as last laid out: start index and length into <see cref="Text"/>.</summary>
    public IReadOnlyList<(int Start, int Length)> Lines => _lines;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        // The copy lays out its own lines.
        _lines = new List<(int Start, int Length)>();
        _laidOutText = null;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        if (_text.Length == 0) return;
        float size = FontSize ?? context.Theme.FontBody;
        var renderer = context.Renderer;
        Layout(renderer, size);
        float lineHeight = renderer.LineHeight(size);
        var rect = Element.LocalRect;
        float y = CenterVertically ? (rect.Height - lineHeight * _lines.Count) / 2 : 0;
        var color = context.Fade(Color ?? context.Theme.Text);
        foreach (var (start, length) in _lines)
        {
            float width = renderer.MeasureWidth(_text.AsSpan(start, length), size);
            float x = Alignment switch
            {
                TextAlignment.Center => (rect.Width - width) / 2,
                TextAlignment.Right => rect.Width - width,
                _ => 0,
            };
            renderer.DrawText(_text, start, length, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    /// <summary>Breaks the text into lines for the element's width (cached until text, size or width change).</summary>
    public void Layout(ITextMeasurer measurer, float fontSize)
    {
        float width = Element.Size.X;
        if (ReferenceEquals(_laidOutText, _text) && _laidOutWidth == width && _laidOutSize == fontSize && _laidOutWrap == Wrap)
            return;
        _laidOutText = _text;
        _laidOutWidth = width;
        _laidOutSize = fontSize;
        _laidOutWrap = Wrap;
        _lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= _text.Length; i++)
        {
            if (i < _text.Length && _text[i] != '\n') continue;
            BreakParagraph(measurer, fontSize, lineStart, i - lineStart, width);
            lineStart = i + 1;
        }
    }

    private void BreakParagraph(ITextMeasurer measurer, float size, int start, int length, float width)
    {
        if (!Wrap || width <= 0 || measurer.MeasureWidth(_text.AsSpan(start, length), size) <= width)
        {
            _lines.Add((start, length));
            return;
        }
        int end = start + length, lineStart = start;
        while (lineStart < end)
        {
            int fit = lineStart, lastBreak = -1;
            while (fit < end && measurer.MeasureWidth(_text.AsSpan(lineStart, fit - lineStart + 1), size) <= width)
            {
                if (_text[fit] == ' ') lastBreak = fit;
                fit++;
            }
            if (fit >= end) { _lines.Add((lineStart, end - lineStart)); break; }
            int cut = lastBreak > lineStart ? lastBreak : Math.Max(fit, lineStart + 1);
            _lines.Add((lineStart, cut - lineStart));
            lineStart = cut;
            while (lineStart < end && _text[lineStart] == ' ') lineStart++;
        }
    }
}
