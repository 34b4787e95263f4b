using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>
/// The Tab order of a window: every shown control that can take the focus, in reading order. Each
/// container's parts are read row by row, left to right, by where they are drawn, and a part is read
/// whole before the next (two cards side by side: the left card's controls, then the right's). A
/// <see cref="FocusScope"/> with an <see cref="FocusScope.Order"/> puts its controls in that order,
/// where the first of them would come; the scope's other controls follow in reading order.
/// </summary>
internal static class FocusChain
{
    private readonly record struct Part(List<ISelectable> Controls, RectF Bounds);

    /// <summary>
    /// The chain of <paramref name="window"/> and, after it, of <paramref name="also"/>.
    /// <paramref name="keep"/> stays in it even while it cannot take the focus (the focused button
    /// that went busy), so that Tab knows where to go on from.
    /// </summary>
    public static List<ISelectable> Of(Element window, Element? also = null, ISelectable? keep = null)
    {
        var chain = Read(window, topLevel: true, keep)?.Controls ?? new List<ISelectable>();
        if (also != null && Read(also, topLevel: true, keep) is { } more) chain.AddRange(more.Controls);
        return chain;
    }

    private static Part? Read(Element element, bool topLevel, ISelectable? keep)
    {
        if (!element.Active || element.IsDestroyed) return null;
        // A modal panel inside the window is a window of its own, read only when it is on top.
        if (element.Modal && !topLevel) return null;
        var own = new List<ISelectable>();
        RectF? bounds = null;
        foreach (var c in element.Components)
            if (c is ISelectable s && c.IsActive && (s.CanSelect || ReferenceEquals(s, keep)))
            {
                own.Add(s);
                bounds = element.WorldBounds;
            }

        var parts = new List<Part>();
        var children = element.Children;
        int first = 0, end = children.Count;
        if (element.Get<IChildPresenter>() is { } presenter)
        {
            presenter.GetVisibleChildren(out first, out end);
            end = Math.Min(end, children.Count);
        }
        for (int i = first; i < end; i++)
            if (Read(children[i], topLevel: false, keep) is { } part) parts.Add(part);
        if (own.Count == 0 && parts.Count == 0) return null;

        var controls = own;
        foreach (var part in SortByReading(parts))
        {
            controls.AddRange(part.Controls);
            bounds = bounds is { } b ? Union(b, part.Bounds) : part.Bounds;
        }
        if (element.Get<FocusScope>() is { Order.Count: > 0 } scope) ApplyOrder(controls, scope.Order);
        return new Part(controls, bounds!.Value);
    }

    // Rows first: a part joins the row of the part that opened it when it overlaps that part by at
    // least half its own height; within a row, left to right.
    private static List<Part> SortByReading(List<Part> parts)
    {
        if (parts.Count < 2) return parts;
        var byTop = parts.OrderBy(p => p.Bounds.Y).ThenBy(p => p.Bounds.X).ToList();
        var result = new List<Part>(parts.Count);
        int start = 0;
        while (start < byTop.Count)
        {
            var opener = byTop[start].Bounds;
            int end = start + 1;
            while (end < byTop.Count)
            {
                var b = byTop[end].Bounds;
                float overlap = MathF.Min(opener.Bottom, b.Bottom) - MathF.Max(opener.Y, b.Y);
                if (overlap < MathF.Min(opener.Height, b.Height) / 2 || b.Y >= opener.Bottom) break;
                end++;
            }
            result.AddRange(byTop.Skip(start).Take(end - start).OrderBy(p => p.Bounds.X));
            start = end;
        }
        return result;
    }

    private static void ApplyOrder(List<ISelectable> controls, List<ISelectable> order)
    {
        int at = int.MaxValue;
        var members = new List<ISelectable>();
        foreach (var s in order)
        {
            int i = IndexOf(controls, s);
            if (i < 0 || IndexOf(members, s) >= 0) continue;
            members.Add(s);
            at = Math.Min(at, i);
        }
        if (members.Count == 0) return;
        // Nothing before the first member is a member, so it keeps its index.
        controls.RemoveAll(c => IndexOf(members, c) >= 0);
        controls.InsertRange(at, members);
    }

    internal static int IndexOf(IReadOnlyList<ISelectable> list, ISelectable? s)
    {
        for (; s != null; s = s.StandsFor)
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
