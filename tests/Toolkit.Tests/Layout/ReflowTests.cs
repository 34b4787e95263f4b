/*
 * Checks how elements adapt when the space around them changes: attached edges, centring, held
 * proportions, scaling to fit, wrapping grids and the root's own size. Attachments take effect as
 * soon as a parent's Size is set, so those tests need neither a host nor a frame. Grids and stacks
 * are placed by an Arrange call, or by a frame when they are shown on a headless host. The last
 * part goes up to the root, where window size and interface scale together decide the size that
 * screens are given.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Layout;

public class ReflowTests
{
    /// <summary>
    /// Gives a place within the parent, not on the screen; tests where scale or pivot matters read
    /// WorldBounds instead.
    /// </summary>
    private static RectF Box(Element e) => new(e.Position.X, e.Position.Y, e.Size.X, e.Size.Y);

    private static Element Parent(float width = 1280, float height = 800) => new Element("parent").Place(0, 0, width, height);

    [Theory]
    // A header across the top: the full width at any size.
    [InlineData("stretch-x", 800, 600, 0, 0, 800, 88)]
    [InlineData("stretch-x", 1920, 1080, 0, 0, 1920, 88)]
    // A way back 32 from the right edge keeps its width.
    [InlineData("far", 800, 600, 568, 22, 200, 44)]
    [InlineData("far", 2560, 1440, 2328, 22, 200, 44)]
    // A form at most 560 wide, centred beyond that, with 24 at either side below it.
    [InlineData("held", 1920, 1080, 680, 100, 560, 300)]
    [InlineData("held", 500, 600, 24, 100, 452, 300)]
    // All four edges kept.
    [InlineData("all", 800, 600, 40, 40, 720, 520)]
    public void An_attached_child_follows_its_parents_size(string rule, float width, float height,
        float x, float y, float w, float h)
    {
        var parent = Parent();
        var child = parent.AddChild("child");
        switch (rule)
        {
            // In each case Place comes first, because an attachment called without distances keeps
            // those the child has at that moment.
            case "stretch-x": child.Place(0, 0, 1280, 88).StretchX(); break;
            // The distance kept is 1280 - 1048 - 200 = 32, so at 800 wide the child stands at 800
            // - 32 - 200 = 568.
            case "far": child.Place(1048, 22, 200, 44).HoldRight(); break;
            // At 1920 the room of 1872 is over the limit, so the child stays 560 wide at (1920 -
            // 560) / 2 = 680. At 500 it gets 500 - 48 = 452.
            case "held": child.Place(0, 100, 560, 300).StretchX(24, 24, maxWidth: 560); break;
            case "all": child.Place(40, 40, 1200, 720).Stretch(40, 40, 40, 40); break;
        }
        // Setting the size is all it takes: the child must have moved by the time the setter
        // returns.
        parent.Size = new Vector2(width, height);
        Assert.Equal(new RectF(x, y, w, h), Box(child));
    }

    [Fact]
    public void Attachments_reach_down_the_tree_and_a_card_that_grows_stays_centred()
    {
        var parent = Parent();
        var panel = parent.AddChild("panel").Place(40, 40, 1200, 720).Stretch(40, 40, 40, 40);
        // The distance kept is to the panel's right edge, not the outer parent's: 1200 - 1056 -
        // 120 = 24.
        var close = panel.AddChild("close").Place(1056, 14, 120, 44).HoldRight();
        var card = parent.AddChild("card").Place(0, 0, 400, 200).KeepCentred();
        // Centring acts at once and overrides the place given just before: (1280 - 400) / 2 = 440
        // and (800 - 200) / 2 = 300.
        Assert.Equal(new RectF(440, 300, 400, 200), Box(card));

        parent.Size = new Vector2(800, 600);
        Assert.Equal(new RectF(40, 40, 720, 520), Box(panel));
        // The resize goes through the panel first: it becomes 720 wide, and the button then stands
        // at 720 - 24 - 120 = 576.
        Assert.Equal(new RectF(576, 14, 120, 44), Box(close));
        Assert.Equal(new RectF(200, 200, 400, 200), Box(card));
        // A card whose form grows keeps its middle where it was.
        card.Size = new Vector2(400, 300);
        // Here the card's own size changes and not the parent's, yet it is centred again: (600 -
        // 300) / 2 = 150.
        Assert.Equal(new RectF(200, 150, 400, 300), Box(card));
    }

    [Fact]
    public void A_child_placed_by_a_layout_ignores_its_attachment_and_a_copy_keeps_it()
    {
        var parent = Parent();
        var column = parent.AddChild("column").Place(0, 0, 400, 400);
        column.Add(new LinearLayout(LayoutAxis.Vertical));
        var row = column.AddChild("row").Sized(0, 40);
        // Followed, this attachment would give a width of 400 - 200 = 200 at x = 100; the layout's
        // full width at 0 shows that it is ignored.
        row.StretchX(100, 100);
        column.Require<LinearLayout>().Arrange();
        Assert.Equal(new RectF(0, 0, 400, 40), Box(row));

        var header = parent.AddChild("header").Place(0, 0, 1280, 88).StretchX();
        // Copied before the parent is resized, so the new width of 900 can only come from an
        // attachment the copy carries itself.
        var copy = Element.Copy(header, parent);
        parent.Size = new Vector2(900, 700);
        Assert.Equal(900, copy.Size.X);
    }

    [Fact]
    public void A_window_placed_by_hand_shrinks_to_fit_and_never_grows()
    {
        var parent = Parent();
        var card = parent.AddChild("card").Place(190, 64, 900, 672).FitWithin(16);
        // The room is 1248 × 768, larger than the card, and the scale still stays at 1.
        Assert.Equal(1f, card.Scale.X);
        Assert.Equal(new RectF(190, 64, 900, 672), card.WorldBounds);

        parent.Size = new Vector2(800, 600);
        // The room is now 768 × 568. Height is the tighter side, 568 / 672 ≈ 0.845 against 768 /
        // 900 ≈ 0.853, and the smaller ratio must win for both to fit.
        float fit = MathF.Min(768f / 900, 568f / 672);
        Assert.Equal(fit, card.Scale.X, 4);
        var bounds = card.WorldBounds;
        Assert.True(bounds.X >= 16 - 0.01f && bounds.Right <= 784 + 0.01f && bounds.Y >= 16 - 0.01f && bounds.Bottom <= 584 + 0.01f, bounds.ToString());
        // The card's size is untouched and only its scale changes, so the drawn bounds are what
        // must stay centred on 800 / 2 = 400.
        Assert.Equal(400, bounds.X + bounds.Width / 2, 2);
    }

    /// <summary>
    /// With n columns the grid needs 300n + 24(n - 1). A width of 1760 has room for five but is
    /// capped at 4, 1120 holds 3 and 640 holds 2. At 140 not even one fits, and one is still used,
    /// narrower than the minimum.
    /// </summary>
    [Theory]
    [InlineData(1920, 4)]
    [InlineData(1280, 3)]
    [InlineData(800, 2)]
    [InlineData(300, 1)]
    public void A_wrap_grid_takes_as_many_columns_as_fit(float width, int columns)
    {
        var grid = Parent(width - 160, 600);
        var layout = grid.Add(new WrapGrid { MinColumnWidth = 300, MaxColumns = 4, Gap = 24, RowHeight = 128 });
        var tiles = Enumerable.Range(0, 8).Select(i => grid.AddChild("t" + i).Sized(10, 10)).ToList();
        layout.Arrange();

        Assert.Equal(columns, layout.Columns);
        float inner = Math.Max(0, width - 160);
        float tileWidth = (inner - 24 * (columns - 1)) / columns;
        // Tiles fill row by row: the remainder gives the column, the whole-number quotient the
        // row, and rows are 128 + 24 = 152 apart. The tiles' own 10 × 10 size plays no part.
        for (int i = 0; i < tiles.Count; i++)
            Assert.Equal(new RectF(i % columns * (tileWidth + 24), i / columns * 152, tileWidth, 128), Box(tiles[i]));
    }

    [Fact]
    public void A_wrap_grid_shares_a_low_container_down_to_its_least_row_height_and_lays_out_again_on_resize()
    {
        var host = new HeadlessHost();
        var screen = new Element("screen").Place(0, 0, 1280, 800);
        // The distances match the place exactly (1280 - 80 - 1120 = 80 and 800 - 196 - 580 = 24),
        // so the grid does not shift until the window changes.
        var grid = screen.AddChild("grid").Place(80, 196, 1120, 580).Stretch(80, 196, 80, 24);
        var layout = grid.Add(new WrapGrid { MinColumnWidth = 300, MaxColumns = 4, Gap = 24, RowHeight = 128, MinRowHeight = 84 });
        var tiles = Enumerable.Range(0, 8).Select(i => grid.AddChild("t" + i)).ToList();
        host.Root.Screens.Register("s", () => screen);
        host.Root.Screens.Open("s");
        host.RunFrame();
        Assert.Equal(3, layout.Columns);
        // Eight tiles in three columns make three rows, 3 × 128 + 2 × 24 = 432, which fits in 580,
        // so rows keep their full height.
        Assert.Equal(128, tiles[0].Size.Y);

        host.Resize(new Vector2(800, 600));
        host.RunFrame();
        Assert.Equal(2, layout.Columns);
        // Four rows in 380: (380 - 3 × 24) / 4 = 77, held at 84.
        Assert.Equal(84, tiles[0].Size.Y);
        // The seventh tile opens the fourth row, at 3 × 108 = 324. It ends at 408, past the grid's
        // 380: the least height wins over staying inside.
        Assert.Equal(new RectF(0, 3 * (84 + 24), (640 - 24) / 2f, 84), Box(tiles[6]));
    }

    [Fact]
    public void A_layout_holds_a_stretched_child_within_its_widths_centred()
    {
        var column = Parent(1000, 400);
        column.Add(new LinearLayout(LayoutAxis.Vertical) { Padding = 20 });
        var form = column.AddChild("form").Sized(0, 100);
        form.Add(new LayoutItem { MaxWidth = 560 });
        var narrow = column.AddChild("narrow").Sized(0, 50);
        narrow.Add(new LayoutItem { MinWidth = 1200 });
        column.Require<LinearLayout>().Arrange();
        // The inner width is 960. The capped child is centred in it at 20 + (960 - 560) / 2 = 220.
        Assert.Equal(new RectF(220, 20, 560, 100), Box(form));
        // A least width beyond the room is honoured and the child sticks out equally on both
        // sides: 20 + (960 - 1200) / 2 = -100.
        Assert.Equal(new RectF(-100, 120, 1200, 50), Box(narrow));
    }

    [Theory]
    // width, height, UI scale → root size, scale it is drawn at
    [InlineData(1280, 800, 1.0, 1280, 800, 1.0)]
    [InlineData(800, 600, 1.0, 800, 600, 1.0)]
    [InlineData(1280, 800, 0.75, 1706.667, 1066.667, 0.75)]
    [InlineData(2560, 1440, 2.0, 1280, 720, 2.0)]
    // A large scale in a small window enlarges only as far as leaves the screens their least size.
    [InlineData(1280, 800, 2.0, 960, 600, 1.333333)]
    [InlineData(800, 600, 1.5, 800, 600, 1.0)]
    public void The_root_lays_out_at_the_window_size_over_the_ui_scale(float width, float height, double ui,
        double rootWidth, double rootHeight, double drawn)
    {
        // At scale 2 a window of 1280 × 800 would leave 640 × 400, so the scale is held at 800 /
        // 600 ≈ 1.333 and the root gets 960 × 600. At 800 × 600 a scale of 1.5 comes down to 1.
        var (size, scale) = UiRoot.Fit(new Vector2(width, height), (float)ui);
        Assert.Equal(rootWidth, size.X, 2);
        Assert.Equal(rootHeight, size.Y, 2);
        Assert.Equal(drawn, scale, 4);
    }

    [Fact]
    public void A_headless_host_resizes_its_root_and_layers_and_takes_the_content_and_ui_scales()
    {
        var host = new HeadlessHost();
        Assert.Equal(new Vector2(1280, 800), host.Root.Size);
        var screen = new Element("screen").Place(0, 0, 10, 10);
        host.Root.Screens.Register("s", () => screen);
        host.Root.Screens.Open("s");
        // The screen was made 10 × 10; opening it gives it the root's size.
        Assert.Equal(new Vector2(1280, 800), screen.Size);

        int resized = 0;
        host.Root.Resized += () => resized++;
        // The window size is the same as before and only the content scale differs, so the root
        // keeps its size and draws at 2. This still counts as one resize.
        host.Resize(new Vector2(1280, 800), contentScale: 2);
        Assert.Equal((new Vector2(1280, 800), 2f), (host.Root.Size, host.Root.Scale));
        host.Root.UiScale = 1.25f;
        Assert.Equal(new Vector2(1024, 640), host.Root.Size);
        // The two scales multiply for drawing, 2 × 1.25 = 2.5, while only the interface scale
        // divides the layout size: 1280 / 1.25 = 1024 and 800 / 1.25 = 640.
        Assert.Equal(2.5f, host.Root.Scale);
        Assert.Equal(new Vector2(1024, 640), screen.Size);
        Assert.Equal(new Vector2(1024, 640), host.Root.Persistent.Size);
        Assert.Equal(new Vector2(1024, 640), host.Root.Overlay.Size);
        Assert.Equal(2, resized);
        host.Root.UiScale = 9;
        // A value above the limit is cut to it rather than refused.
        Assert.Equal(UiRoot.MaxUiScale, host.Root.UiScale);
    }

    [Fact]
    public void Parts_that_hold_their_proportions_keep_their_shares_whatever_their_pivot()
    {
        var card = Parent(400, 200);
        var pill = card.AddChild("pill").Place(300, 20, 56, 22);
        pill.Pivot = new Vector2(0.5f, 0.5f);
        // Position marks where the pivot lies, so moving the pivot to the middle calls for a shift
        // of half the size to leave the pill covering the same rectangle.
        pill.Position += pill.Size / 2;
        var field = card.AddChild("field").Place(40, 100, 200, 40);
        // Called once the children are in place, since their shares are taken from the card's size
        // at this point, 400 × 200.
        card.ChildrenHoldProportions();
        Assert.Equal(new RectF(300, 20, 56, 22), pill.WorldBounds);

        card.Size = new Vector2(200, 160);
        var b = pill.WorldBounds;
        // Width halves and height goes to 80 %: x 300 becomes 150, y 20 becomes 16, and the size
        // 56 × 22 becomes 28 × 17.6. Heights are rounded because the float products are not exact.
        Assert.Equal((150f, 16f, 28f, 17.6f), (b.X, MathF.Round(b.Y, 3), b.Width, MathF.Round(b.Height, 3)));
        Assert.Equal((20f, 80f, 100f, 32f), (field.Position.X, field.Position.Y, MathF.Round(field.Size.X, 3), field.Size.Y));
        // Held at 80 % of their height, no lower.
        card.Size = new Vector2(200, 40);
        // A plain share would be 40 × 40 / 200 = 8; the floor keeps it at 40 × 0.8 = 32.
        Assert.Equal(32, field.Size.Y);
    }
}
