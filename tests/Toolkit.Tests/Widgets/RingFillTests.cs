using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class RingFillTests
{
    private static readonly RectF Square = new(0, 0, 100, 100);

    [Theory]
    [InlineData(FillOrigin.Top, true, 0f, 50f, 0f)]
    [InlineData(FillOrigin.Top, true, 0.25f, 100f, 50f)]
    [InlineData(FillOrigin.Top, false, 0.25f, 0f, 50f)]
    [InlineData(FillOrigin.Left, true, 0.25f, 50f, 0f)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 50f, 0f)]
    public void The_ring_edge_starts_at_the_origin_side_and_turns_in_the_fill_direction(FillOrigin origin, bool clockwise, float along, float x, float y)
    {
        var (outer, inner) = FillGeometry.RingEdge(Square, origin, clockwise, 10, along);
        Assert.Equal(x, outer.X, 3);
        Assert.Equal(y, outer.Y, 3);
        // The inner edge lies on the same ray, the ring's width inside.
        Assert.Equal(40f, Vector2.Distance(inner, Square.Center), 3);
    }
}
