/*
 * Checks where stacks, rows and caption forms put their children, comparing exact rectangles
 * worked out from padding, gaps and sizes. Two kinds of test are mixed: those on a bare element
 * tree call Arrange themselves, while those on a headless host change something and run a frame,
 * to show that the layout notices the change unaided. The hosted tests therefore must not call
 * Arrange, or they would no longer prove that. Others cover copies, which must lay out and pair
 * captions apart from their source.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;

namespace Tallora.Toolkit.Tests.Layout;

public class LayoutTests
{
    /// <summary>
    /// Reads Position and Size as they stand, without any scale, so the expected rectangles are in
    /// the container's own space.
    /// </summary>
    private static RectF Box(Element e) => new(e.Position.X, e.Position.Y, e.Size.X, e.Size.Y);

    /// <summary>
    /// Builds a container with no host or parent and does not arrange it, so the caller adds its
    /// children first and then calls Arrange.
    /// </summary>
    private static Element Column(LayoutGroup layout, float width = 300, float height = 400)
    {
        var e = new Element("column").Place(0, 0, width, height);
        e.Add(layout);
        return e;
    }

    [Fact]
    public void A_stack_places_children_down_with_gaps_inside_the_padding()
    {
        // The four paddings are left 10, top 20, right 30 and bottom 40, which leaves 300 - 10 -
        // 30 = 260 for the children's width.
        var column = Column(new LinearLayout(LayoutAxis.Vertical) { Padding = new Thickness(10, 20, 30, 40), Gap = 8 });
        var a = column.AddChild("a").Sized(0, 40);
        var b = column.AddChild("b").Sized(0, 60);
        var c = column.AddChild("c").Sized(100, 30);
        // The item's own alignment overrides the stack's for this child alone, and its space
        // before comes on top of the gap.
        c.Add(new LayoutItem { Align = LayoutAlign.End, SpaceBefore = 12 });
        column.Require<LinearLayout>().Arrange();

        // Downwards: 20, then 20 + 40 + 8 = 68, then 68 + 60 + 8 + 12 = 148. The last child keeps
        // its width of 100 and ends at the right inner edge: 10 + 260 - 100 = 170.
        Assert.Equal(new RectF(10, 20, 260, 40), Box(a));
        Assert.Equal(new RectF(10, 68, 260, 60), Box(b));
        Assert.Equal(new RectF(170, 148, 100, 30), Box(c));
    }

    /// <summary>
    /// A child 100 wide in a column of 300 has 200 to spare: none of it goes before the child at
    /// Start, half at Center and all at End. Stretch ignores the child's own width and gives it
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(LayoutAlign.Start, 0f, 100f)]
    [InlineData(LayoutAlign.Center, 100f, 100f)]
    [InlineData(LayoutAlign.End, 200f, 100f)]
    [InlineData(LayoutAlign.Stretch, 0f, 300f)]
    public void A_stack_aligns_children_across(LayoutAlign align, float x, float width)
    {
        var column = Column(new LinearLayout(LayoutAxis.Vertical) { Align = align });
        var a = column.AddChild("a").Sized(100, 40);
        column.Require<LinearLayout>().Arrange();
        Assert.Equal(new RectF(x, 0, width, 40), Box(a));
    }

    [Fact]
    public void A_row_centres_children_and_gives_the_room_left_to_those_that_grow()
    {
        var row = new Element("row").Place(0, 0, 500, 60);
        // No alignment is set: a row then centres its children and keeps their heights, whereas a
        // vertical stack in these tests stretches them across.
        row.Add(new LinearLayout(LayoutAxis.Horizontal) { Padding = 10, Gap = 10 });
        var name = row.AddChild("name").Sized(0, 30);
        name.Add(new LayoutItem { Grow = 1 });
        var edit = row.AddChild("edit").Sized(80, 40);
        var remove = row.AddChild("remove").Sized(80, 40);
        row.Require<LinearLayout>().Arrange();

        // Of 500, the padding takes 20, two gaps 20 and the buttons 160, which leaves 300 for the
        // growing child. Inside the 40 left between the paddings, a child 30 high starts at 10 + 5
        // = 15.
        Assert.Equal(new RectF(10, 15, 300, 30), Box(name));
        Assert.Equal(new RectF(320, 10, 80, 40), Box(edit));
        Assert.Equal(new RectF(410, 10, 80, 40), Box(remove));

        // Narrower: the growing child gives the room back.
        row.Size = new Vector2(400, 60);
        // With no host running frames, the new size takes effect only through this call. The
        // growing child gets 400 - 200 = 200, so the next one starts at 10 + 200 + 10 = 220.
        row.Require<LinearLayout>().Arrange();
        Assert.Equal(200, name.Size.X);
        Assert.Equal(220, edit.Position.X);
    }

    [Theory]
    [InlineData(CaptionPlacement.Above)]
    [InlineData(CaptionPlacement.Left)]
    public void A_form_puts_each_caption_with_its_control(CaptionPlacement placement)
    {
        var form = new FormLayout { Padding = 20, Gap = 16, CaptionGap = 4, Captions = placement, CaptionWidth = 100 };
        var card = Column(form, 400, 500);
        var title = card.AddChild("Title").Sized(0, 40);
        var userCaption = card.AddChild("UserCaption").Sized(0, 24);
        var user = card.AddChild("User").Sized(0, 44);
        var passwordCaption = card.AddChild("PasswordCaption").Sized(0, 24);
        var password = card.AddChild("Password").Sized(0, 44);
        // Pairing comes before Arrange because it is what ties a caption to its control; the small
        // caption gap applies inside a pair and the large gap between pairs.
        form.Pair(userCaption, user);
        form.Pair(passwordCaption, password);
        form.Arrange();

        Assert.Equal(new RectF(20, 20, 360, 40), Box(title));
        if (placement == CaptionPlacement.Above)
        {
            // The title ends at 60 and the gap of 16 gives 76. The control follows at 76 + 24 + 4
            // = 104 and ends at 148, so the next pair starts at 164.
            Assert.Equal(new RectF(20, 76, 360, 24), Box(userCaption));
            Assert.Equal(new RectF(20, 104, 360, 44), Box(user));
            Assert.Equal(new RectF(20, 164, 360, 24), Box(passwordCaption));
            Assert.Equal(new RectF(20, 192, 360, 44), Box(password));
        }
        else
        {
            // Beside its control a caption takes the caption width of 100 and the control's height
            // of 44, not its own 24. The control starts at 20 + 100 + 4 = 124 and has 360 - 104 =
            // 256 left.
            Assert.Equal(new RectF(20, 76, 100, 44), Box(userCaption));
            Assert.Equal(new RectF(124, 76, 256, 44), Box(user));
            Assert.Equal(new RectF(124, 136, 256, 44), Box(password));
        }
        Assert.Same(userCaption, form.CaptionOf(user));
    }

    [Fact]
    public void Hidden_children_take_no_room_and_showing_one_lays_out_again_before_the_next_draw()
    {
        var host = new HeadlessHost();
        Element a = null!, b = null!, c = null!;
        TestScreens.Show(host, root =>
        {
            var column = root.AddChild("column").Place(0, 0, 300, 400);
            column.Add(new LinearLayout(LayoutAxis.Vertical) { Gap = 10 });
            a = column.AddChild("a").Sized(0, 40);
            b = column.AddChild("b").Sized(0, 40);
            c = column.AddChild("c").Sized(0, 40);
            // Hidden while the tree is being built, so the first layout already leaves it out,
            // along with its gap: the third child stands at 40 + 10 = 50.
            b.Active = false;
        });
        // Laid out when the screen opened.
        Assert.Equal(50, c.Position.Y);

        // Only the child's flag changes; its container has to notice and be laid out by the next
        // frame. The third child moves to 40 + 10 + 40 + 10 = 100.
        b.Active = true;
        host.RunFrame();
        Assert.Equal(100, c.Position.Y);

        a.Size = new Vector2(0, 100);
        host.RunFrame();
        Assert.Equal((110, 160), (b.Position.Y, c.Position.Y));
    }

    // A column of two 100 × 40 children, 10 apart, at the left; the second child's place and the
    // column's size after one change.
    public static TheoryData<string, Action<LinearLayout>, RectF, Vector2> SettingChanges => new()
    {
        { "padding", l => l.Padding = new Thickness(5, 15, 0, 0), new RectF(5, 65, 100, 40), new Vector2(300, 400) },
        { "gap", l => l.Gap = 30, new RectF(0, 70, 100, 40), new Vector2(300, 400) },
        { "fit", l => l.FitContent = true, new RectF(0, 50, 100, 40), new Vector2(300, 90) },
        { "axis", l => l.Axis = LayoutAxis.Horizontal, new RectF(110, 0, 100, 40), new Vector2(300, 400) },
        { "align", l => l.Align = LayoutAlign.End, new RectF(200, 50, 100, 40), new Vector2(300, 400) },
    };

    /// <summary>
    /// The second child starts at (0, 50), and each row changes one setting. Padding moves it to 15
    /// + 40 + 10 = 65, a gap of 30 to 70, and a horizontal axis to x = 100 + 10 = 110. Fitting
    /// leaves it alone but shrinks the column to 40 + 10 + 40 = 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingChanges))]
    public void A_change_of_a_layout_setting_lays_out_again_before_the_next_draw(string setting, Action<LinearLayout> change, RectF expected, Vector2 size)
    {
        var host = new HeadlessHost();
        LinearLayout layout = null!;
        Element column = null!, b = null!;
        TestScreens.Show(host, root =>
        {
            column = root.AddChild("column").Place(0, 0, 300, 400);
            // Start is set outright because the default would stretch the children to 300, and the
            // case that changes alignment needs them to keep their width of 100.
            layout = column.Add(new LinearLayout(LayoutAxis.Vertical) { Gap = 10, Align = LayoutAlign.Start });
            column.AddChild("a").Sized(100, 40);
            b = column.AddChild("b").Sized(100, 40);
        });
        Assert.Equal(new RectF(0, 50, 100, 40), Box(b));

        change(layout);
        host.RunFrame();

        // The setting's name serves only as the failure message, to tell which row broke.
        Assert.False(layout.IsDirty, setting);
        Assert.Equal((expected, size), (Box(b), column.Size));
    }

    [Fact]
    public void A_card_that_fits_its_form_grows_with_it_and_its_column_makes_room()
    {
        var host = new HeadlessHost();
        Element card = null!, below = null!, field = null!;
        TestScreens.Show(host, root =>
        {
            var page = root.AddChild("page").Place(0, 0, 600, 800);
            page.Add(new LinearLayout(LayoutAxis.Vertical) { Padding = 10, Gap = 20 });
            card = page.AddChild("card").Sized(0, 0);
            // The card is made with no size: the page's stack stretches its width to 600 - 20 =
            // 580, and its own layout sets the height, 16 + 40 + 8 + 40 + 16 = 120.
            card.Add(new LinearLayout(LayoutAxis.Vertical) { Padding = 16, Gap = 8, FitContent = true });
            card.AddChild("one").Sized(0, 40);
            field = card.AddChild("two").Sized(0, 40);
            below = page.AddChild("below").Sized(0, 30);
        });
        Assert.Equal(new RectF(10, 10, 580, 120), Box(card));
        Assert.Equal(150, below.Position.Y);

        // The change has to climb two levels within one frame: the field grows by 60, the card
        // fits itself at 180, and the page then moves what is below to 10 + 180 + 20 = 210.
        field.Size = new Vector2(0, 100);
        host.RunFrame();
        Assert.Equal(180, card.Size.Y);
        Assert.Equal(210, below.Position.Y);
    }

    [Fact]
    public void A_copy_of_a_laid_out_row_keeps_its_places_and_lays_out_on_its_own()
    {
        var host = new HeadlessHost();
        Element list = null!, template = null!;
        TestScreens.Show(host, root =>
        {
            list = root.AddChild("list").Place(0, 0, 400, 800);
            template = list.AddChild("row").Place(0, 0, 400, 50);
            template.Add(new LinearLayout(LayoutAxis.Horizontal) { Gap = 10 });
            template.AddChild("name").Sized(0, 30).Add(new LayoutItem { Grow = 1 });
            template.AddChild("button").Sized(60, 30);
        });
        var copy = Element.Copy(template, list);
        // Read before another frame is run, so the copy must have brought the place along: the
        // name takes 400 - 60 - 10 = 330 and the button follows at 340.
        Assert.Equal(340, copy.Find("button")!.Position.X);

        copy.Size = new Vector2(300, 50);
        host.RunFrame();
        Assert.Equal(240, copy.Find("button")!.Position.X);
        // Only the copy was narrowed, putting its button at 300 - 60 = 240; the template's must
        // not move, which shows that the two layouts work on their own children.
        Assert.Equal(340, template.Find("button")!.Position.X);
    }

    [Fact]
    public void A_pair_can_place_its_caption_its_own_way_and_a_status_line_can_keep_its_room()
    {
        var form = new FormLayout { Gap = 10, CaptionGap = 4, CaptionWidth = 80 };
        var card = Column(form, 300, 400);
        var accountCaption = card.AddChild("AccountCaption").Sized(0, 30);
        var account = card.AddChild("Account").Sized(0, 30);
        var busy = card.AddChild("Busy").Sized(0, 20);
        // An inactive child normally drops out of the layout; with this set it still gets its
        // place and height, so the button does not jump when the line appears.
        busy.Add(new LayoutItem { KeepsRoom = true });
        busy.Active = false;
        var button = card.AddChild("Button").Sized(0, 40);
        button.Add(new LayoutItem { SpaceBefore = -4 });
        // The form's own placement stays as it was; the last argument applies to this pair only.
        form.Pair(accountCaption, account, CaptionPlacement.Left);
        form.Arrange();

        Assert.Equal(new RectF(0, 0, 80, 30), Box(accountCaption));
        Assert.Equal(new RectF(84, 0, 216, 30), Box(account));
        Assert.Equal(new RectF(0, 40, 300, 20), Box(busy));
        // The kept line ends at 60, the gap makes 70, and the negative space before pulls the
        // button back up to 66.
        Assert.Equal(66, button.Position.Y);
    }

    [Fact]
    public void A_layout_added_to_a_shown_container_places_the_children_it_finds()
    {
        var host = new HeadlessHost();
        Element column = null!, b = null!;
        TestScreens.Show(host, root =>
        {
            column = root.AddChild("column").Place(0, 0, 300, 400);
            column.AddChild("a").Sized(0, 40);
            b = column.AddChild("b").Sized(0, 40);
        });
        // Added after the screen is already shown, so no later change to a child prompts the
        // layout; the children it finds must be placed by the next frame.
        column.Add(new LinearLayout(LayoutAxis.Vertical) { Gap = 5 });
        host.RunFrame();
        Assert.Equal(new RectF(0, 45, 300, 40), Box(b));
    }

    [Fact]
    public void A_copied_form_pairs_its_own_captions_and_controls()
    {
        var parent = new Element("parent");
        var form = new FormLayout { Gap = 10, CaptionGap = 2 };
        var card = Column(form, 300, 400);
        parent.AddChild(card);
        var caption = card.AddChild("NameCaption").Sized(0, 20);
        var name = card.AddChild("Name").Sized(0, 40);
        form.Pair(caption, name);
        form.Arrange();

        var copy = Element.Copy(card, parent);
        var copiedForm = copy.Require<FormLayout>();
        // The copy must answer with its own caption, not the source's: pairs refer to elements, so
        // they have to be pointed at the copied ones. Asking it about the source's control gives
        // null.
        Assert.Same(copy.Find("NameCaption"), copiedForm.CaptionOf(copy.Find("Name")!));
        Assert.Null(copiedForm.CaptionOf(name));

        // A pair added to the copy is the copy's alone.
        var extraCaption = copy.AddChild("ExtraCaption").Sized(0, 20);
        var extra = copy.AddChild("Extra").Sized(0, 40);
        copiedForm.Pair(extraCaption, extra, CaptionPlacement.Left);
        copiedForm.Arrange();
        // The first pair ends at 20 + 2 + 40 = 62, and the gap of 10 gives 72. No caption width is
        // set, so the default of 160 plus the gap of 2 puts the control at 162, with 138 left of
        // 300.
        Assert.Equal(new RectF(162, 72, 138, 40), Box(extra));
        Assert.Null(form.CaptionOf(extra));
    }
}
