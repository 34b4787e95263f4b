using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Layout;

public class CardFlowTests
{
    private static RectF Box(Element e) => new(e.Position.X, e.Position.Y, e.Size.X, e.Size.Y);

    // A body of a window's width holding two cards built 368 and 824 wide, 24 apart and from the sides.
    private static (Element Body, CardFlow Flow, Element Entry, Element List) Body(float width, float height = 700)
    {
        var view = new Element("view").Place(0, 0, width, height);
        var body = view.AddChild("body").Place(0, 0, width, 0);
        var flow = body.Add(new CardFlow { Padding = new Thickness(24, 20, 24, 16), Gap = 24, FitContent = true });
        var entry = body.AddChild("entry").Place(0, 0, 368, 600);
        var list = body.AddChild("list").Place(0, 0, 824, 400);
        // A holder of a component only: it takes no room.
        body.AddChild("controller");
        flow.Arrange();
        return (body, flow, entry, list);
    }

    [Theory]
    // Room for both: side by side, centred, each at its built width; the line as tall as the taller.
    [InlineData(1280, true, 32, 20, 424, 20, 636)]
    [InlineData(1920, true, 352, 20, 744, 20, 636)]
    // No room: one under the other, each centred; the wide one narrowed to the room.
    [InlineData(1000, false, 316, 20, 88, 644, 1060)]
    [InlineData(800, false, 216, 20, 24, 644, 1060)]
    public void Cards_go_side_by_side_where_they_fit_and_one_under_the_other_where_they_do_not(float width, bool oneLine,
        float entryX, float entryY, float listX, float listY, float height)
    {
        var (body, flow, entry, list) = Body(width);
        Assert.Equal(oneLine, flow.OneLine);
        Assert.Equal(new RectF(entryX, entryY, 368, 600), Box(entry));
        Assert.Equal(new RectF(listX, listY, MathF.Min(824, width - 48), 400), Box(list));
        Assert.Equal(height, body.Size.Y);
    }

    [Fact]
    public void A_narrowed_card_gets_its_built_width_back_and_growing_cards_fill_the_parents_height()
    {
        var (body, flow, entry, list) = Body(800);
        Assert.Equal(752, list.Size.X);
        body.Size = body.Size with { X = 1920 };
        flow.Arrange();
        Assert.Equal(824, list.Size.X);

        // Growing cards are as tall as the view less the padding, not less than their least height.
        entry.Add(new LayoutItem { Grow = 1, MinHeight = 600 });
        list.Add(new LayoutItem { Grow = 1, MinHeight = 300 });
        flow.Arrange();
        Assert.Equal(new Vector2(664, 664), new Vector2(entry.Size.Y, list.Size.Y));
        body.Size = body.Size with { X = 800 };
        body.Parent!.Size = new Vector2(800, 400);
        flow.Arrange();
        Assert.Equal(new Vector2(600, 364), new Vector2(entry.Size.Y, list.Size.Y));
        Assert.Equal(new RectF(24, 644, 752, 364), Box(list));
    }

    [Fact]
    public void Filling_its_parent_the_flow_centres_lines_lower_than_it()
    {
        var (body, flow, entry, _) = Body(1920, 1000);
        flow.FillParent = true;
        flow.Arrange();
        Assert.Equal(1000, body.Size.Y);
        // Content 636 high in 1000: 182 above and below, the padding inside that.
        Assert.Equal(182 + 20, entry.Position.Y);
    }
}
