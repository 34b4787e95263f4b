/*
 * Checks the direction of rotation and how position, pivot and scale combine into canvas
 * coordinates, using small trees that need no host.
 */
using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void Positive_rotation_turns_counter_clockwise_on_screen()
    {
        // A 100-wide bar pivoting at its left end, turned +90 degrees, points up the screen (towards smaller y).
        var root = new Element("root");
        var bar = root.AddChild("bar");
        bar.Position = new Vector2(200, 200);
        bar.Size = new Vector2(100, 0);
        bar.Rotation = 90;
        // The tip lies 100 to the right of the pivot before turning. At +90 degrees it lies 100
        // above, so y is 200 - 100 = 100 while x stays at 200.
        var tip = Vector2.Transform(new Vector2(100, 0), bar.WorldMatrix);
        Assert.Equal(200, tip.X, 3);
        Assert.Equal(100, tip.Y, 3);
    }

    [Fact]
    public void Position_places_the_pivot_inside_the_parent_and_scale_grows_about_it()
    {
        var root = new Element("root");
        var parent = root.AddChild("parent").Place(100, 50, 400, 400);
        var child = parent.AddChild("child");
        child.Size = new Vector2(40, 20);
        child.Pivot = new Vector2(0.5f, 0.5f);
        child.Position = new Vector2(200, 200);
        child.Scale = new Vector3(2, 2, 1);
        var bounds = child.WorldBounds;
        // Parent origin (100, 50) plus position (200, 200) gives the pivot's place, (300, 250).
        Assert.Equal(new Vector2(300, 250), child.WorldPosition);
        // Scaled size 80 by 40 around the centre (300, 250) spans x 260 to 340 and y 230 to 270.
        Assert.Equal(260, bounds.X, 3);
        Assert.Equal(230, bounds.Y, 3);
        Assert.Equal(80, bounds.Width, 3);
        // Without the scale the right edge would be at 320, so 335 is inside only because the hit
        // test applies it; 345 lies past 340.
        Assert.True(child.ContainsCanvasPoint(new Vector2(335, 265)));
        Assert.False(child.ContainsCanvasPoint(new Vector2(345, 265)));
    }
}
