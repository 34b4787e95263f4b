/*
 * Checks on one tree that elements marked PathThrough are left out of Path and may be skipped in
 * Find.
 */
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Scene;

public class PathThroughTests
{
    [Fact]
    public void Paths_go_through_holders_of_layout_both_ways()
    {
        var screen = new Element("screen");
        var header = screen.AddChild("Header");
        var body = screen.AddChild(new Element("Body") { PathThrough = true });
        var cards = body.AddChild(new Element("Cards") { PathThrough = true });
        var card = cards.AddChild("Card");
        var column = card.AddChild(new Element("Column") { PathThrough = true });
        var field = column.AddChild("Field");
        var top = new Element("top");
        top.AddChild(screen);

        // Body, Cards and Column drop out of the path, and so does the outermost element "top".
        Assert.Equal("screen/Card/Field", field.Path);
        Assert.Same(field, screen.Find("Card/Field"));
        Assert.Same(card, screen.Find("Card"));
        // The holders are still found by their own names, and a direct child comes before one passed through to.
        Assert.Same(body, screen.Find("Body"));
        Assert.Same(column, screen.Find("Card/Column"));
        // Added after Body, yet it wins over the card inside Body and Cards because it is a direct
        // child.
        var near = screen.AddChild("Card");
        Assert.Same(near, screen.Find("Card"));
        Assert.Same(header, screen.Find("Header"));
        // Card is not marked, so Find does not look through it for Field.
        Assert.Null(screen.Find("Field"));

        // A copy keeps the setting.
        Assert.True(Element.Copy(column, card).PathThrough);
    }
}
