using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Theming;

namespace Tallora.Toolkit.Widgets;

public sealed partial class TextField
{
    private const float CaretWidth = 2f;

    private float _scroll;
    private double _blinkStart;
    private string _mask = "";

    /// <summary>
    /// How far the text is scrolled to the left, in the element's units, so that the caret stays in
    /// view; 0 while not editing. Updated as the field is drawn.
    /// </summary>
    public float ScrollOffset => _scroll;

    /// <summary>The text as drawn: the text itself, or one mask character per character for a password.</summary>
    public string DisplayText
    {
        get
        {
            if (!IsPassword) return _text;
            // Rebuilt only when the length or the mask changes, so idle frames do not allocate.
            if (_mask.Length != _text.Length || (_mask.Length > 0 && _mask[0] != MaskCharacter))
                _mask = new string(MaskCharacter, _text.Length);
            return _mask;
        }
    }

    private static float TextLeft(Theme theme) => theme.SpacingSmall;

    private void RestartBlink() => _blinkStart = Root?.Time ?? 0;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        r.FillRoundedRect(rect, theme.CornerRadius, context.Fade(theme.Field));
        r.StrokeRect(rect, IsEditing ? 2 : 1, context.Fade(IsEditing ? theme.Focus : theme.Border));
        FocusRing.DrawIfFocused(this, context);

        float size = FontSize ?? theme.FontBody;
        float left = TextLeft(theme);
        float view = MathF.Max(0, rect.Width - 2 * left);
        var shown = DisplayText;
        KeepCaretInView(r, shown, size, view);
        float lineHeight = r.LineHeight(size);
        float y = (rect.Height - lineHeight) / 2;
        float x = left - _scroll;

        r.PushClip(CanvasRect(context.World, new RectF(left, 0, view, rect.Height)));
        if (shown.Length == 0)
        {
            if (Placeholder.Length > 0)
                r.DrawText(Placeholder, 0, Placeholder.Length, new Vector2(left, y), size, context.Fade(theme.MutedText));
        }
        else
        {
            if (IsEditing && HasSelection)
            {
                float from = r.MeasureWidth(shown.AsSpan(0, SelectionMin), size);
                float to = r.MeasureWidth(shown.AsSpan(0, SelectionMax), size);
                r.FillRect(new RectF(x + from, y, to - from, lineHeight), context.Fade(theme.Selection));
            }
            r.DrawText(shown, 0, shown.Length, new Vector2(x, y), size, context.Fade(_interactable ? theme.Text : theme.Disabled));
        }
        if (IsEditing && CaretBlinkSeconds > 0) RequestNextBlink();
        if (IsEditing && CaretShown())
        {
            float caretX = x + r.MeasureWidth(shown.AsSpan(0, _focus), size);
            r.FillRect(new RectF(caretX, y, CaretWidth, lineHeight), context.Fade(theme.Text));
        }
        r.PopClip();
    }

    // The caret changes with time alone: a host that sleeps while nothing changes is asked for a frame
    // when it next appears or disappears, so blinking costs two frames a second.
    private void RequestNextBlink()
    {
        if (Root is not { } root) return;
        double half = CaretBlinkSeconds / 2;
        double phase = (root.Time - _blinkStart) % CaretBlinkSeconds;
        root.RequestRedraw(root.Time + (phase < half ? half - phase : CaretBlinkSeconds - phase));
    }

    private bool CaretShown()
    {
        if (CaretBlinkSeconds <= 0) return true;
        double phase = ((Root?.Time ?? 0) - _blinkStart) % CaretBlinkSeconds;
        return phase < CaretBlinkSeconds / 2;
    }

    // Scrolls the least distance that shows the caret, without leaving room after the text's end.
    private void KeepCaretInView(ITextMeasurer measurer, string shown, float size, float view)
    {
        if (!IsEditing)
        {
            _scroll = 0;
            return;
        }
        float caretX = measurer.MeasureWidth(shown.AsSpan(0, _focus), size);
        if (caretX + CaretWidth - _scroll > view) _scroll = caretX + CaretWidth - view;
        if (caretX < _scroll) _scroll = caretX;
        float most = MathF.Max(0, measurer.MeasureWidth(shown, size) + CaretWidth - view);
        _scroll = Math.Clamp(_scroll, 0, most);
    }

    private static RectF CanvasRect(in Matrix3x2 world, RectF local) => RectF.Bounding(
        Vector2.Transform(new Vector2(local.X, local.Y), world),
        Vector2.Transform(new Vector2(local.Right, local.Y), world),
        Vector2.Transform(new Vector2(local.Right, local.Bottom), world),
        Vector2.Transform(new Vector2(local.X, local.Bottom), world));
}
