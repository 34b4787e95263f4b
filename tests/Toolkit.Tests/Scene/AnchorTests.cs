/*
 * Checks that an element's position is an offset from its anchor, a point given as a fraction of
 * the parent's size, when reading, resizing, setting the world position and copying.
 */
using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Scene;

public class AnchorTests
{
    [Fact]
    public void An_anchored_element_is_placed_from_its_anchor_in_the_parent_and_follows_a_resize()
    {
        var chart = new Element("chart").Place(100, 50, 200, 100);
        var point = chart.AddChild("point").Place(30, -40, 0, 0);
        point.Anchor = new Vector2(0, 1);
        // The anchor (0, 1) is the parent's lower left corner at (100, 150); adding (30, -40)
        // gives (130, 110).
        Assert.Equal(new Vector2(130, 110), point.WorldPosition);
        chart.Size = new Vector2(200, 300);
        // The taller parent moves that corner to y = 350, and 350 - 40 = 310.
        Assert.Equal(new Vector2(130, 310), point.WorldPosition);
        Assert.Equal(new Vector2(30, -40), point.AnchoredPosition);
    }

    [Fact]
    public void Setting_the_world_position_of_an_anchored_element_keeps_the_anchor()
    {
        var parent = new Element("p").Place(0, 0, 100, 100);
        var child = parent.AddChild("c");
        child.Anchor = new Vector2(1, 1);
        child.WorldPosition = new Vector2(90, 80);
        // The setter works backwards from the anchor at (100, 100): 90 - 100 = -10 and 80 - 100 =
        // -20.
        Assert.Equal(new Vector2(-10, -20), child.Position);
        Assert.Equal(new Vector2(90, 80), child.WorldPosition);
    }

    [Fact]
    public void A_copy_keeps_the_anchor()
    {
        var parent = new Element("p").Place(0, 0, 100, 100);
        var template = parent.AddChild("t");
        template.Anchor = new Vector2(0.5f, 1);
        var copy = Element.Copy(template, parent);
        Assert.Equal(template.Anchor, copy.Anchor);
    }
}
