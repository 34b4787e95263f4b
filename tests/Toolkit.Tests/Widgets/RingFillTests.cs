using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Tests.Support;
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

    // Angle clockwise from "up" (canvas y grows downwards), in degrees 0 to 360.
    private static float Clockwise(Vector2 p, Vector2 centre) =>
        (MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * 180 / MathF.PI + 360) % 360;

    [Theory]
    [InlineData(1f, 24f)]
    [InlineData(0.5f, 24f)]
    [InlineData(1f, 3f)]
    public void A_ring_is_drawn_in_a_few_overlapping_pieces_that_end_where_the_fill_ends(float fill, float width)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        TestScreens.Show(host, root => root.AddChild("ring").Place(0, 0, 150, 150)
            .Add(new Image { FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, RingWidth = width, FillAmount = fill }));
        host.RunFrame();

        var centre = new Vector2(75, 75);
        var pieces = renderer.Polygons;
        Assert.InRange(pieces.Count, 2, 16);
        // Every point lies on the ring, so each piece is the band and nothing inside it.
        Assert.All(pieces.SelectMany(p => p), p => Assert.InRange(Vector2.Distance(p, centre), 75 - width - 0.01f, 75.01f));
        // Each piece runs a little into the next, so that softened edges never leave a seam between them...
        for (int i = 0; i + 1 < pieces.Count; i++)
        {
            float end = pieces[i].Max(p => Clockwise(p, centre) is var a && a < 1 ? 360 : a);
            float next = pieces[i + 1].Min(p => Clockwise(p, centre));
            Assert.True(end > next, $"piece {i} ends at {end}°, before piece {i + 1} starts at {next}°");
        }
        // ...but the last ends exactly at the fill, where the next segment of a gauge begins.
        float last = pieces[^1].Max(p => Clockwise(p, centre) is var a && a < 1 && fill == 1 ? 360 : a);
        Assert.Equal(360 * fill, last, 2);
    }
}
