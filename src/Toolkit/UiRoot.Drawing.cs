using System.Numerics;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit;

public sealed partial class UiRoot
{
    /// <summary>Draws the current screen, then the kept elements, then the overlay.</summary>
    public void Draw(IRenderer renderer)
    {
        var screen = Screens.Current;
        if (screen != null) DrawElement(renderer, screen.Root, Matrix3x2.Identity, 1f);
        DrawElement(renderer, Persistent, Matrix3x2.Identity, 1f);
        DrawElement(renderer, Overlay, Matrix3x2.Identity, 1f);
    }

    private void DrawElement(IRenderer renderer, Element element, in Matrix3x2 parentWorld, float parentOpacity)
    {
        if (!element.Active || element.IsDestroyed) return;
        float opacity = parentOpacity * element.Opacity;
        if (opacity <= 0f) return;
        var world = element.LocalMatrix * parentWorld;
        var components = element.Components;
        IChildPresenter? presenter = null;
        if (components.Count > 0)
        {
            var context = new DrawContext(renderer, world, opacity, Theme, _size);
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IChildPresenter p) presenter = p;
                renderer.SetTransform(world);
                try { c.Draw(context); }
                catch (Exception e) { ReportError(e); }
            }
        }
        var children = element.Children;
        int first = 0, end = children.Count;
        if (presenter != null)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
            if (presenter.ClipsChildren) renderer.PushClip(element.WorldBounds);
        }
        for (int i = first; i < end; i++) DrawElement(renderer, children[i], world, opacity);
        if (presenter is { ClipsChildren: true }) renderer.PopClip();
    }

    /// <summary>The topmost element under a canvas point that takes the pointer, honouring modal panels.</summary>
    public Element? HitTest(Vector2 point)
    {
        var modal = TopmostModal();
        var hit = HitElement(Overlay, Matrix3x2.Identity, point) ?? HitElement(Persistent, Matrix3x2.Identity, point);
        // A modal panel blocks what lies under it: the kept layers are drawn above the screen, so a
        // screen's modal panel leaves what they show within reach.
        if (modal != null && !(hit != null && modal.Screen != null))
            return HitElement(modal, modal.Parent?.WorldMatrix ?? Matrix3x2.Identity, point) ?? modal;
        var screen = Screens.Current;
        return hit ?? (screen == null ? null : HitElement(screen.Root, Matrix3x2.Identity, point));
    }

    private static Element? HitElement(Element element, in Matrix3x2 parentWorld, Vector2 point)
    {
        if (!element.Active || element.IsDestroyed || element.IgnoresPointer) return null;
        var world = element.LocalMatrix * parentWorld;
        var children = element.Children;
        int first = 0, end = children.Count;
        IChildPresenter? presenter = element.Get<IChildPresenter>();
        bool inside = element.ContainsCanvasPoint(point, world);
        if (presenter != null)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
            if (presenter.ClipsChildren && !inside) return null;
        }
        for (int i = end - 1; i >= first; i--)
        {
            var hit = HitElement(children[i], world, point);
            if (hit != null) return hit;
        }
        return inside && element.HasPointerTarget ? element : null;
    }

    /// <summary>
    /// The modal panel on top, which takes the pointer and the keys now (the overlay's, the kept layer's,
    /// then the open screen's), or null when none is open.
    /// </summary>
    public Element? TopmostModal()
    {
        var found = FindModal(Overlay) ?? FindModal(Persistent);
        var screen = Screens.Current;
        return found ?? (screen == null ? null : FindModal(screen.Root));
    }

    // The last active modal in drawing order is the one on top. Rows out of a list's view are not
    // drawn, so they are not looked at either: a long list costs no more than the rows shown.
    private static Element? FindModal(Element element)
    {
        if (!element.Active || element.IsDestroyed) return null;
        var children = element.Children;
        int first = 0, end = children.Count;
        if (element.Get<IChildPresenter>() is { } presenter)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
        }
        for (int i = end - 1; i >= first; i--)
        {
            var found = FindModal(children[i]);
            if (found != null) return found;
        }
        return element.Modal ? element : null;
    }
}
