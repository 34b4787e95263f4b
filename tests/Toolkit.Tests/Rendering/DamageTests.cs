/*
 * Checks how two recorded display lists are compared to find which parts of the canvas must be
 * painted again. Screen and SceneFrame record whole frames, one flat and one holding a 3-D view,
 * and Damage collects the differences between an earlier and a later one. Covers and Meets then
 * ask whether the resulting regions take in what changed and stay off what did not. The last tests
 * turn to what a painter does with such a region: replaying the calls that meet it, skipping calls
 * hidden under an opaque view, and merging regions up to a limit.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Tests.Rendering;

public sealed class DamageTests
{
    private static readonly Color Ink = new(20, 30, 40);
    private static readonly ITextMeasurer Measurer = new FixedWidthTextMeasurer();

    // A small screen: a backdrop, a card with a title, a counter, and a clipped list of two rows.
    private static DisplayList Screen(string counter = "12", float cardX = 100, float rowOffset = 0,
        Matrix3x2? counterTransform = null, int rows = 2, Color? rowColour = null)
    {
        var list = new DisplayList(Measurer);
        list.SetTransform(Matrix3x2.Identity);
        list.FillRect(new RectF(0, 0, 1000, 600), Color.White);
        list.FillRoundedRect(new RectF(cardX, 100, 200, 100), 12, Ink);
        list.DrawText("Sales", 0, 5, new Vector2(cardX + 10, 110), 20, Color.White);
        // The counter is drawn at the origin of its own transform, so changing the transform moves
        // it without changing the text call. By default it starts at (600, 100); the tests reckon
        // 10 units a character and 24 of height at size 20, so "12" fills 20 by 24.
        list.SetTransform(counterTransform ?? Matrix3x2.CreateTranslation(600, 100));
        list.DrawText(counter, 0, counter.Length, Vector2.Zero, 20, Ink);
        list.SetTransform(Matrix3x2.Identity);
        list.PushClip(new RectF(600, 300, 200, 100));
        // Rows start at y = 300 and y = 360 and are 50 high. The clip ends at y = 400, so the
        // second row shows 40 of its 50 units.
        for (int i = 0; i < rows; i++)
            list.FillRect(new RectF(600, 300 + rowOffset + i * 60, 200, 50), rowColour ?? Ink);
        list.PopClip();
        list.DrawLine(new Vector2(0, 590), new Vector2(1000, 590), 2, Ink);
        return list;
    }

    private static List<RectF> Damage(DisplayList before, DisplayList after)
    {
        // Limit and padding keep their defaults here, so regions may be larger than the shapes;
        // the assertions therefore ask for coverage rather than equal rectangles.
        var regions = new DamageRegions();
        after.CollectDamage(before, regions);
        return regions.Rects.ToList();
    }

    /// <summary>
    /// One region must hold the whole of r; several that cover it jointly do not count.
    /// </summary>
    private static bool Covers(IEnumerable<RectF> regions, RectF r) =>
        regions.Any(d => d.X <= r.X && d.Y <= r.Y && d.Right >= r.Right && d.Bottom >= r.Bottom);

    /// <summary>
    /// Looks at the width alone, so it relies on Intersect giving no width to rectangles that are
    /// apart only vertically, such as the counter and the list below it, which share x from 600 to
    /// 640.
    /// </summary>
    private static bool Meets(IEnumerable<RectF> regions, RectF r) => regions.Any(d => d.Intersect(r).Width > 0);

    [Fact]
    public void Lists_that_draw_alike_have_no_damage_even_with_other_strings_of_equal_text()
    {
        // The character array makes a second string object, so a comparison by reference would
        // report damage here.
        Assert.Empty(Damage(Screen(new string(['1', '2'])), Screen("12")));
    }

    [Fact]
    public void A_changed_text_damages_only_where_either_text_lies()
    {
        var damage = Damage(Screen("12"), Screen("1234"));
        // Both texts start at the same point and overlap, so their two places must come out as a
        // single region.
        Assert.Single(damage);
        Assert.True(Covers(damage, new RectF(600, 100, 20, 24)), "the old text");
        Assert.True(Covers(damage, new RectF(600, 100, 40, 24)), "the new, longer text");
        Assert.False(Meets(damage, new RectF(100, 100, 200, 100)), "the card is untouched");
        Assert.False(Meets(damage, new RectF(600, 300, 200, 100)), "the list is untouched");
    }

    [Fact]
    public void A_moved_shape_damages_where_it_was_and_where_it_is()
    {
        var damage = Damage(Screen(cardX: 100), Screen(cardX: 300));
        Assert.True(Covers(damage, new RectF(100, 100, 200, 100)));
        Assert.True(Covers(damage, new RectF(300, 100, 200, 100)));
        Assert.False(Meets(damage, new RectF(620, 100, 20, 20)), "the counter did not move");
    }

    [Fact]
    public void A_changed_transform_damages_what_is_drawn_under_it_in_canvas_units()
    {
        // The rotation stands first because System.Numerics applies the left factor first; the
        // other order would swing the translation about the canvas corner. The quarter turn takes
        // (x, y) to (-y, x), so the 20 by 24 text spans x from -24 to 0 and y from 0 to 20, and
        // then moves to (576, 100).
        var turned = Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(600, 100);
        var damage = Damage(Screen(), Screen(counterTransform: turned));
        // Turned a quarter about its corner, the text runs downwards, left of x = 600.
        Assert.True(Covers(damage, new RectF(576, 100, 24, 20)));
        // The place of the upright text has to be painted again too, or it would stay visible
        // beside the turned one.
        Assert.True(Covers(damage, new RectF(600, 100, 20, 24)));
    }

    [Fact]
    public void Drawing_inside_a_clip_damages_only_the_clip()
    {
        // An offset of 500 puts the rows at y = 800 and y = 860, far below the clip. There is
        // still damage, because the rows that were visible have gone.
        var damage = Damage(Screen(rowOffset: 0), Screen(rowOffset: 500));
        Assert.NotEmpty(damage);
        // The rows moved out of sight; only the clip's rectangle can have changed.
        foreach (var d in damage) Assert.True(d.X >= 600 && d.Y >= 300 && d.Right <= 800 && d.Bottom <= 400, $"{d}");
    }

    [Fact]
    public void An_inserted_call_damages_its_own_bounds_and_not_the_calls_after_it()
    {
        // The extra row shifts the later calls by one place in the list. Comparing call by call at
        // equal indexes would therefore report the closing line as changed, so the comparison has
        // to find the calls that match again.
        var damage = Damage(Screen(rows: 1), Screen(rows: 2));
        Assert.True(Covers(damage, new RectF(600, 360, 200, 40)), "the new row, as far as the clip lets it show");
        Assert.False(Meets(damage, new RectF(0, 585, 500, 10)), "the line after it is the same");
        Assert.False(Meets(damage, new RectF(100, 100, 200, 100)), "the card before it is the same");
    }

    [Fact]
    public void A_changed_colour_is_damage_though_the_geometry_stays()
    {
        var damage = Damage(Screen(), Screen(rowColour: new Color(200, 0, 0)));
        Assert.True(Covers(damage, new RectF(600, 300, 200, 50)));
        Assert.True(Covers(damage, new RectF(600, 360, 200, 40)));
    }

    [Fact]
    public void Replaying_a_region_draws_only_what_meets_it_under_the_transforms_it_was_recorded_with()
    {
        var list = Screen();
        var recorder = new DisplayList(Measurer);
        // The region spans x from 590 to 650 and y from 95 to 125. The counter at 600 to 620 lies
        // in it, while the card ends at x = 300 and the clip begins at y = 300. Replaying into
        // another display list makes the result comparable with a list written by hand.
        list.Replay(recorder, new RectF(590, 95, 60, 30));
        // The backdrop and the counter meet the region; the card, the clipped rows and the line do not.
        var replayed = new DisplayList(Measurer);
        replayed.SetTransform(Matrix3x2.Identity);
        replayed.FillRect(new RectF(0, 0, 1000, 600), Color.White);
        replayed.SetTransform(Matrix3x2.CreateTranslation(600, 100));
        // The text sits at the origin, so it matches only if the replay set the counter's
        // translation before it; otherwise the text would land in the canvas corner and show up as
        // damage.
        replayed.DrawText("12", 0, 2, Vector2.Zero, 20, Ink);
        replayed.SetTransform(Matrix3x2.Identity);
        replayed.SetTransform(Matrix3x2.Identity);
        Assert.Empty(Damage(replayed, recorder));
    }

    // A 3-D view at (100, 50) on the canvas: a wall, and a figure left of the middle.
    private static (Viewport3D Viewport, Node3D Figure) Stage()
    {
        var view = new Element("View").Place(100, 50, 400, 300);
        // The camera looks along positive z from z = -4, so the figure at z = 0 stands in front of
        // the wall at z = 2. The figure's negative x puts it left of the view's middle, which is x
        // = 300 on the canvas.
        var viewport = view.Add(new Viewport3D { CameraPosition = new Vector3(0, 1, -4), CameraTarget = new Vector3(0, 1, 0) });
        var red = new Material3D(new Color(200, 0, 0));
        view.AddChild("Wall").Add(new Model3D { Parts = [new ScenePart("Wall", MeshShape.Cube, new Vector3(0, 1, 2), new Vector3(9, 5, 0.1f), red)] });
        var figure = view.AddChild("Figure");
        var node = figure.Add(new Node3D { Position = new Vector3(-0.8f, 0.6f, 0) });
        figure.Add(new Model3D { Parts = [new ScenePart("Body", MeshShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1, 0.3f), red)] });
        return (viewport, node);
    }

    private static DisplayList SceneFrame(Viewport3D viewport)
    {
        // The scene is collected once for each frame and before DrawScene, because a later frame
        // can be compared in detail only with the collection just before it.
        viewport.Collect();
        var list = new DisplayList(Measurer);
        // Repeats the position the view element was given in Stage, so the scene's rectangle,
        // recorded from (0, 0), lies at (100, 50) on the canvas.
        list.SetTransform(Matrix3x2.CreateTranslation(100, 50));
        list.DrawScene(viewport, new RectF(0, 0, 400, 300), 1);
        return list;
    }

    [Fact]
    public void A_turning_figure_damages_only_its_part_of_the_view_and_a_skipped_collection_the_whole_view()
    {
        var (viewport, figure) = Stage();
        var first = SceneFrame(viewport);
        // The turn has to come after the first frame was collected, otherwise both frames would
        // hold the same pose.
        figure.Rotate(new Vector3(0, 30, 0));
        var turned = Damage(first, SceneFrame(viewport));
        var d = Assert.Single(turned);
        // An eighth of the view is 15,000 of its 120,000 square units, which rules out a fallback
        // to the whole view.
        Assert.True(d.X > 100 && d.Right < 300 && d.Width * d.Height < 400 * 300 / 8, $"the figure's place, left of the view's middle: {d}");

        var still = SceneFrame(viewport);
        // The newer frame is passed as the earlier one; as nothing moved between them, there is no
        // difference in either direction.
        Assert.Empty(Damage(SceneFrame(viewport), still));

        // A collection in between (a tool looking at the scene) leaves nothing to compare with.
        figure.Rotate(new Vector3(0, 30, 0));
        viewport.Collect();
        figure.Rotate(new Vector3(0, 30, 0));
        // The collection behind this frame does not directly follow the one behind the still
        // frame, so the figure's movement cannot be narrowed down and the view's full rectangle is
        // damaged.
        Assert.True(Covers(Damage(still, SceneFrame(viewport)), new RectF(100, 50, 400, 300)));
    }

    [Theory]
    [InlineData(200, 100, 100, 100, 1f, 255, true)]   // well inside the view
    [InlineData(90, 100, 100, 100, 1f, 255, false)]   // reaches out of the view on the left
    [InlineData(101, 100, 100, 100, 1f, 255, false)]  // inside, but closer to the edge than the margin
    [InlineData(200, 100, 100, 100, 0.5f, 255, false)] // the view is fading
    [InlineData(200, 100, 100, 100, 1f, 128, false)]  // the view's background lets the page show through
    public void Only_an_opaque_view_that_covers_a_region_hides_what_lies_under_it(float x, float y, float w, float h, float opacity, byte alpha, bool hides)
    {
        var (viewport, _) = Stage();
        viewport.Background = new Color(30, 34, 40, alpha);
        // The background is set before collecting, so that the collected scene already has the
        // alpha under test.
        viewport.Collect();
        var list = new DisplayList(Measurer);
        list.SetTransform(Matrix3x2.Identity);
        list.FillRect(new RectF(0, 0, 1000, 600), Color.White);
        // Both fills reach over all the regions tried, yet the cases that hide nothing expect 0: a
        // covering fill does not count as hiding what lies below, unlike a covering view.
        list.FillRoundedRect(new RectF(80, 30, 440, 340), 12, Ink);
        list.SetTransform(Matrix3x2.CreateTranslation(100, 50));
        list.DrawScene(viewport, new RectF(0, 0, 400, 300), opacity);
        // Lands at (250, 200) on the canvas, on top of the view and inside the first region, and
        // must not alter the answer.
        list.DrawText("Drag", 0, 4, new Vector2(150, 150), 20, Color.White);
        // Calls are counted from 0 with SetTransform included, so 4 is DrawScene and 0 means that
        // drawing starts at the beginning. The view spans x from 100 to 500; a region starting at
        // 101 leaves 1 unit to its edge where the margin asks for 2.
        Assert.Equal(hides ? 4 : 0, list.FirstVisible(new RectF(x, y, w, h), margin: 2));
    }

    [Fact]
    public void Regions_are_grown_merged_where_they_overlap_and_kept_to_their_limit()
    {
        var regions = new DamageRegions { MaxRegions = 3, Padding = 2 };
        regions.Add(new RectF(0, 0, 10, 10));
        regions.Add(new RectF(12, 0, 10, 10)); // overlaps once both are grown by 2
        // Grown by 2 on all sides, the first spans x from -2 to 12 and the second from 10 to 24.
        // They overlap between 10 and 12, so they join into one region 26 wide and 14 high.
        Assert.Equal([new RectF(-2, -2, 26, 14)], regions.Rects);
        regions.Add(new RectF(100, 100, 10, 10));
        regions.Add(new RectF(300, 0, 10, 10));
        // This is a fourth region where three are allowed. Grown, it starts at y = 18 while its
        // neighbour ends at y = 12, so it is the limit and not an overlap that forces the merge,
        // giving x from 298 to 322 and y from -2 to 32.
        regions.Add(new RectF(310, 20, 10, 10));
        Assert.Equal(3, regions.Rects.Count);
        // The two close ones in the top right were merged: it grows the picture least.
        Assert.Contains(new RectF(298, -2, 24, 34), regions.Rects);
        for (int i = 0; i < regions.Rects.Count; i++)
            for (int j = i + 1; j < regions.Rects.Count; j++)
                Assert.True(regions.Rects[i].Intersect(regions.Rects[j]).Width <= 0);
        regions.Add(new RectF(5, 5, 0, 10));
        Assert.Equal(3, regions.Rects.Count);
    }
}
