using System.Numerics;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

public static partial class ScreenKit
{
    /// <summary>Space between the cards of a body, and around them.</summary>
    public const float CardGap = 24;

    /// <summary>
    /// Puts the screen's cards in a body below the header that scrolls (wheel, <c>ScrollBar</c>,
    /// PageUp/PageDown, and a control taking the focus out of view is scrolled into it; Tab goes from
    /// field to field, never stopping at the body): side by side at the widths they were built with
    /// where the window holds them, one under the other where it does not, centred, and centred in the
    /// body's height where they are lower than it (<see cref="CardFlow"/>). Paths go through the body
    /// and its content, so a card's parts keep theirs. The body takes the first card's place among the
    /// screen's children, under any window laid over the screen later. Without
    /// <paramref name="pageKeys"/>, PageUp and PageDown pressed in a field are left to the screen (a
    /// list of its own that pages). Returns the body's list.
    /// </summary>
    public static ListContainer CardBody(this Element root, bool pageKeys, params Element[] cards)
    {
        int at = cards.Length > 0 ? cards.Min(c => c.SiblingIndex) : root.Children.Count;
        var body = new Element("Body") { PathThrough = true }.Place(0, HeaderHeight, BuildSize.X, BuildSize.Y - HeaderHeight);
        root.InsertChild(at, body);
        body.Stretch(0, HeaderHeight, 0, 0);
        var list = body.Add(new ListContainer { Padding = 0, Spacing = 0, ScrollStep = 40, FollowsFocus = true, TabStop = false });
        var content = body.AddChild(new Element("Cards") { PathThrough = true }.Place(0, 0, BuildSize.X, 0));
        content.Add(new CardFlow
        {
            Padding = new Thickness(CardGap, 20, CardGap, 16), Gap = CardGap, FitContent = true, FillParent = true,
        });
        foreach (var card in cards)
        {
            card.AttachX = null;
            card.AttachY = null;
            content.AddChild(card);
        }
        // In the right margin, beside the cards rather than over them.
        root.InsertChild(at + 1, new Element("ScrollBar").Place(BuildSize.X - 16, HeaderHeight + 8, 10, BuildSize.Y - HeaderHeight - 16))
            .HoldRight().StretchY(HeaderHeight + 8, 8).Add(new ScrollBar { List = list });
        if (pageKeys) root.Add(new PageKeys { List = list });
        return list;
    }

    /// <summary>
    /// Gathers parts placed by hand on a card into a group that moves as one in the card's
    /// <see cref="CardFlow"/> (a column of fields that goes under its neighbour in a narrow card), at
    /// the place of their bounds, and appends it to the card; paths pass through the group, so each part keeps its path.
    /// Returns the group.
    /// </summary>
    public static Element Group(this Element card, string name, params Element[] parts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
        {
            var topLeft = part.Position - part.Pivot * part.Size;
            min = Vector2.Min(min, topLeft);
            max = Vector2.Max(max, topLeft + part.Size);
        }
        var group = new Element(name) { PathThrough = true }.Place(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        card.AddChild(group);
        foreach (var part in parts)
        {
            part.Position -= min;
            group.AddChild(part);
        }
        return group;
    }
}
