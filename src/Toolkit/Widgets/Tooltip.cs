using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// Shows the whole text of a label that is cut short (<see cref="Label.IsTruncated"/>) in a small
/// box: after the pointer rests on the label for <see cref="Delay"/> seconds, or while the focused
/// control holds such a label. A press of a button or key hides it until the pointer moves to
/// another label. Every root has one, on its overlay; the box is the overlay's child "Tooltip".
/// </summary>
public sealed class Tooltip : Component
{
    /// <summary>The box's name under the overlay.</summary>
    public const string BoxName = "Tooltip";

    // A text longer than this is shown up to here (a whole server reply does not fit a tooltip).
    private const int MostCharacters = 1_000;
    private const float Pad = 8, MaxWidth = 560, MaxTextHeight = 360, Offset = 24;

    private Label? _target;
    private bool _fromFocus;
    private double _since;
    private bool _dismissed;
    private Vector2 _lastPointer = new(float.NaN);
    private Element? _lastHovered;
    private object? _lastSelected;
    private Element? _box;
    private Label? _boxLabel;

    /// <summary>Seconds the pointer rests on a label before its tooltip shows.</summary>
    public float Delay { get; set; } = 0.5f;

    /// <summary>The label whose text the box shows now, or null when it is hidden.</summary>
    public Label? Showing => _box != null ? _target : null;

    /// <inheritdoc />
    protected internal override void Update(float deltaSeconds)
    {
        var root = Root!;
        var input = root.Input;
        var frame = input.Frame;
        if (frame.PointerDown || frame.KeysPressed.Count > 0 || frame.Wheel != 0 || HasPress(frame))
        {
            // Whatever the press does (a click, a scroll), the tooltip is in the way of it.
            _dismissed = _target != null;
            Hide();
        }
        if (input.Pointer != _lastPointer || !ReferenceEquals(input.Hovered, _lastHovered)
            || !ReferenceEquals(input.Selected, _lastSelected) || !StillOver(input.Pointer))
        {
            _lastPointer = input.Pointer;
            _lastHovered = input.Hovered;
            _lastSelected = input.Selected;
            var found = LabelAt(root, input.Pointer);
            bool focus = false;
            if (found == null && input.FocusedElement is { } focused)
            {
                found = FirstTruncated(focused);
                focus = found != null;
            }
            if (!ReferenceEquals(found, _target))
            {
                Hide();
                (_target, _fromFocus, _since, _dismissed) = (found, focus, root.Time, false);
            }
        }
        if (_target != null && (!_target.IsActive || !_target.IsTruncated)) Hide();
        else if (_target != null && _box == null && !_dismissed && root.Time - _since >= Delay) Show(root);
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        // Nothing else wakes a window that sleeps while the pointer rests; only for a box still to come, or
        // the window would never sleep again.
        if (_target is { IsTruncated: true } target && target.IsActive && _box == null && !_dismissed)
            Root!.RequestRedraw(_since + Delay);
    }

    // A click that went down and up within one frame leaves no button held at its end.
    private static bool HasPress(InputFrame frame)
    {
        var events = frame.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.PointerDown) return true;
        return false;
    }

    private bool StillOver(Vector2 pointer) =>
        _target == null || _fromFocus || (_target.IsActive && _target.Element.ContainsCanvasPoint(pointer));

    private void Show(UiRoot root)
    {
        var target = _target!;
        string text = target.Text.Length > MostCharacters ? target.Text[..MostCharacters] + Label.Ellipsis : target.Text;
        var theme = root.Theme;
        float size = theme.FontSmall;
        var measurer = root.TextMeasurer;
        float lineHeight = measurer.LineHeight(size);
        float width = MathF.Min(MaxWidth, MathF.Max(lineHeight, LongestLine(measurer, text, size)) + 2 * Pad);
        _box = new Element(BoxName) { IgnoresPointer = true };
        _box.Add(new Panel { Color = theme.Text, CornerRadius = 6, BlocksPointer = false });
        var content = _box.AddChild("Text").Place(Pad, Pad, width - 2 * Pad, MaxTextHeight);
        _boxLabel = content.Add(new Label { Text = text, FontSize = size, Color = theme.Surface, Wrap = true, CenterVertically = false });
        _boxLabel.Layout(measurer, size);
        float textHeight = MathF.Min(MaxTextHeight, MathF.Max(1, _boxLabel.Lines.Count) * lineHeight);
        content.Size = new Vector2(width - 2 * Pad, textHeight);
        float height = textHeight + 2 * Pad;

        var anchor = target.Element.WorldBounds;
        var at = _fromFocus ? new Vector2(anchor.X, anchor.Bottom + 4) : root.Input.Pointer + new Vector2(0, Offset);
        // Above instead, where there is no room below; always within the window.
        var view = root.Size;
        if (at.Y + height > view.Y) at.Y = (_fromFocus ? anchor.Y - 4 : root.Input.Pointer.Y - 4) - height;
        at.X = Math.Clamp(at.X, 0, MathF.Max(0, view.X - width));
        at.Y = Math.Clamp(at.Y, 0, MathF.Max(0, view.Y - height));
        _box.Place(at.X, at.Y, width, height);
        Element.AddChild(_box);
    }

    private static float LongestLine(ITextMeasurer measurer, string text, float size)
    {
        float longest = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
            longest = MathF.Max(longest, measurer.MeasureWidth(line, size));
        return longest;
    }

    private void Hide()
    {
        _box?.Destroy();
        _box = null;
        _boxLabel = null;
    }

    // The last truncated label in drawing order under the pointer: below the element the pointer is
    // over, or on the topmost window or screen when it is over nothing that takes the pointer.
    private static Label? LabelAt(UiRoot root, Vector2 pointer)
    {
        var start = root.Input.Hovered ?? root.TopmostModal() ?? root.Screens.Current?.Root;
        return start == null ? null : Find(start, pointer);
    }

    private static Label? Find(Element element, Vector2 pointer)
    {
        if (!element.Active || element.IsDestroyed || element.Name == BoxName) return null;
        var children = element.Children;
        int first = 0, end = children.Count;
        if (element.Get<IChildPresenter>() is { } presenter)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
        }
        for (int i = end - 1; i >= first; i--)
            if (Find(children[i], pointer) is { } found) return found;
        return element.Get<Label>() is { IsTruncated: true } label && element.ContainsCanvasPoint(pointer) ? label : null;
    }

    // A focused list is not searched: which of its rows would the tooltip be for?
    private static Label? FirstTruncated(Element element)
    {
        if (!element.Active || element.IsDestroyed || element.Get<IChildPresenter>() != null) return null;
        if (element.Get<Label>() is { IsTruncated: true } label) return label;
        foreach (var child in element.Children)
            if (FirstTruncated(child) is { } found) return found;
        return null;
    }
}
