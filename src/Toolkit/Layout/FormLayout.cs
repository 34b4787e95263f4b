using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Layout;

/// <summary>
/// A labelled form: the children top to bottom, <see cref="LayoutGroup.Gap"/> apart and as wide as
/// the form, where a control paired with a caption (<see cref="Pair"/>) comes with its caption above
/// it or in a column to its left. Captions and controls stay siblings, so their paths are the
/// form's children. An inactive control takes no room and leaves its caption unplaced: hide the
/// two together.
/// </summary>
public sealed class FormLayout : LayoutGroup
{
    private readonly List<Element> _captions = new();
    private readonly List<Element> _controls = new();
    private List<CaptionPlacement?> _placements = new();

    private CaptionPlacement _placement = CaptionPlacement.Above;
    private float _captionGap = 2;
    private float _captionWidth = 160;

    /// <summary>Where captions go (default: above their controls); a change lays the pairs out again.</summary>
    public CaptionPlacement Captions { get => _placement; set => Change(ref _placement, value); }

    /// <summary>Space between a caption and its control; a change lays the pairs out again.</summary>
    public float CaptionGap { get => _captionGap; set => Change(ref _captionGap, value); }

    /// <summary>The width of the caption column when captions go to the left; a change lays the pairs out again.</summary>
    public float CaptionWidth { get => _captionWidth; set => Change(ref _captionWidth, value); }

    /// <summary>
    /// Makes <paramref name="caption"/> the caption of <paramref name="control"/>, placed as
    /// <see cref="Captions"/> says or as <paramref name="placement"/> says for this pair; both must be
    /// children of the form.
    /// </summary>
    public void Pair(Element caption, Element control, CaptionPlacement? placement = null)
    {
        if (caption.Parent != Element || control.Parent != Element)
            throw new InvalidOperationException("A caption and its control must both be children of the form.");
        _captions.Add(caption);
        _controls.Add(control);
        _placements.Add(placement);
        InvalidateLayout();
    }

    /// <summary>The caption paired with <paramref name="control"/>, or null.</summary>
    public Element? CaptionOf(Element control)
    {
        int i = _controls.IndexOf(control);
        return i < 0 ? null : _captions[i];
    }

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        base.OnCopied(map);
        _placements = new List<CaptionPlacement?>(_placements);
    }

    /// <inheritdoc />
    protected override void Place()
    {
        var size = Element.Size;
        var pad = Padding;
        float width = size.X - pad.Horizontal;
        float y = pad.Top;
        bool any = false;
        foreach (var (child, item) in Participants())
        {
            if (_captions.Contains(child)) continue;
            y += item?.SpaceBefore ?? 0;
            int pair = _controls.IndexOf(child);
            var caption = pair < 0 ? null : _captions[pair];
            if (caption is { Active: false } || caption?.IsDestroyed == true) caption = null;
            var placement = pair < 0 ? Captions : _placements[pair] ?? Captions;
            if (caption == null)
            {
                var (x, w) = Across(item?.Align ?? LayoutAlign.Stretch, pad.Left, width, child.Size.X);
                if ((item?.Align ?? LayoutAlign.Stretch) == LayoutAlign.Stretch) (x, w) = HoldWidth(item, x, w);
                PlaceChild(child, x, y, w, child.Size.Y);
                y += child.Size.Y + Gap;
            }
            else if (placement == CaptionPlacement.Above)
            {
                PlaceChild(caption, pad.Left, y, width, caption.Size.Y);
                y += caption.Size.Y + CaptionGap;
                PlaceChild(child, pad.Left, y, width, child.Size.Y);
                y += child.Size.Y + Gap;
            }
            else
            {
                float indent = CaptionWidth + CaptionGap;
                PlaceChild(caption, pad.Left, y, CaptionWidth, child.Size.Y);
                PlaceChild(child, pad.Left + indent, y, MathF.Max(0, width - indent), child.Size.Y);
                y += child.Size.Y + Gap;
            }
            any = true;
        }
        float content = (any ? y - Gap : y) + pad.Bottom;
        Fit(size with { Y = content });
    }
}
