using System.Numerics;
using Tallora.Toolkit;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

/// <summary>
/// Finds where the notices go: the first place, looked for from the window's bottom edge upwards,
/// right, left and then centre on each line, where the stack of cards covers no control the merchant
/// can reach now (of the window on top when one is open, and of the layers over every screen), nor
/// any text where such a place exists. Where every place covers some control, the one covering fewest
/// wins. Controls are read as they are drawn: rows
/// out of a list's view are not looked at, and a row half in view counts as its visible part only.
/// </summary>
internal sealed class NoticePlace
{
    /// <summary>How far apart the lines looked at are, in window units.</summary>
    public const float LineStep = 8;

    /// <summary>The room kept free around a control (its focus ring), in window units.</summary>
    public const float Clearance = 6;

    private readonly List<RectF> _controls = new();
    private readonly List<RectF> _texts = new();
    private RectF _window;

    /// <summary>The controls found by the last <see cref="Find"/>, in window units.</summary>
    public IReadOnlyList<RectF> Controls => _controls;

    /// <summary>Reads where the controls of <paramref name="root"/> outside <paramref name="own"/> are now.</summary>
    public void Read(UiRoot root, Element own)
    {
        _controls.Clear();
        _texts.Clear();
        _window = new RectF(0, 0, root.Size.X, root.Size.Y);
        var modal = root.TopmostModal();
        // Under a window that is open, the screen cannot be reached: only that window's controls count.
        if (modal != null) Collect(modal, own, _window);
        else if (root.Screens.Current is { } screen) Collect(screen.Root, own, _window);
        Collect(root.Persistent, own, _window);
        Collect(root.Overlay, own, _window);
    }

    /// <summary>
    /// The top left corner for a stack of <paramref name="stack"/> units, <paramref name="margin"/> from
    /// the window's edges, and how many of the controls last read it covers there (0 where it can).
    /// </summary>
    public (Vector2 At, int Covered) Find(Vector2 stack, float margin)
    {
        var window = _window;

        float right = window.Width - margin - stack.X, left = margin, centre = (window.Width - stack.X) / 2;
        // First a place that hides no text either, then one that hides no control.
        if (Search(stack, margin, right, left, centre, withTexts: true) is { } clear) return (clear, 0);
        var best = new Vector2(right, window.Height - margin - stack.Y);
        int fewest = int.MaxValue;
        // At least the bottom line is looked at, even in a window too low for the stack.
        for (float y = window.Height - margin - stack.Y; ; y -= LineStep)
        {
            foreach (float x in (ReadOnlySpan<float>)[right, left, centre])
            {
                int covered = Covered(_controls, new RectF(x, y, stack.X, stack.Y));
                if (covered == 0) return (new Vector2(x, y), 0);
                if (covered < fewest) (fewest, best) = (covered, new Vector2(x, y));
            }
            if (y - LineStep < margin) break;
        }
        return (best, fewest);
    }

    private Vector2? Search(Vector2 stack, float margin, float right, float left, float centre, bool withTexts)
    {
        for (float y = _window.Height - margin - stack.Y; y >= margin; y -= LineStep)
            foreach (float x in (ReadOnlySpan<float>)[right, left, centre])
            {
                var place = new RectF(x, y, stack.X, stack.Y);
                if (Covered(_controls, place) == 0 && (!withTexts || Covered(_texts, place) == 0)) return new Vector2(x, y);
            }
        return null;
    }

    private static int Covered(List<RectF> parts, RectF place)
    {
        int count = 0;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].Intersect(place).Width > 0) count++;
        return count;
    }

    private void Collect(Element element, Element own, RectF clip)
    {
        if (!element.Active || element.IsDestroyed || ReferenceEquals(element, own)) return;
        bool control = IsControl(element);
        if (control || element.Get<Label>() is { Text.Length: > 0 })
        {
            var b = element.WorldBounds;
            // A control keeps room for its focus ring around it.
            if (control) b = new RectF(b.X - Clearance, b.Y - Clearance, b.Width + 2 * Clearance, b.Height + 2 * Clearance);
            var seen = b.Intersect(clip);
            if (seen.Width > 0 && seen.Height > 0) (control ? _controls : _texts).Add(seen);
        }
        var children = element.Children;
        int first = 0, end = children.Count;
        if (element.Get<IChildPresenter>() is { } presenter)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
            if (presenter.ClipsChildren) clip = clip.Intersect(element.WorldBounds);
        }
        for (int i = first; i < end; i++) Collect(children[i], own, clip);
    }

    // What the merchant acts on: whatever takes the focus or a click. A list as a whole is no control
    // (its rows' controls are); a button made inactive for now still is, since it comes back.
    private static bool IsControl(Element element)
    {
        var components = element.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActive || c is IScrollable) continue;
            if (c is ISelectable || (c is IPointerClickHandler && c.IsPointerTarget)) return true;
        }
        return false;
    }
}
