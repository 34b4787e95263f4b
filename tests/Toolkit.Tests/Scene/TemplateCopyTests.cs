using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Scene;

public class TemplateCopyTests
{
    // A row that refers to its own label, to a shared field outside the row, and listens to its own button.
    private sealed class Row : Component
    {
        public Label? NameTX;
        public Label? Outside;
        public Button? Remove;
        public int Removed;
        public void OnRemove() => Removed++;
    }

    private static (Element Screen, Element List, Element Template, Label Outside) Build()
    {
        var screen = new Element("screen");
        var outside = screen.AddChild("edit").Add(new Label { Text = "shared" });
        var list = screen.AddChild("list");
        var template = list.AddChild("row");
        var name = template.AddChild("name").Add(new Label { Text = "template" });
        var button = template.AddChild("remove").Add(new Button());
        var row = template.Add(new Row { NameTX = name, Outside = outside, Remove = button });
        button.OnClick.AddListener(row.OnRemove);
        return (screen, list, template, outside);
    }

    [Fact]
    public void A_copy_points_into_itself_and_keeps_references_outside_the_template()
    {
        var (_, list, template, outside) = Build();
        var copy = Element.Copy(template, list);
        var row = copy.Require<Row>();
        var original = template.Require<Row>();

        Assert.NotSame(original, row);
        Assert.Same(copy.Find("name")!.Get<Label>(), row.NameTX);
        Assert.NotSame(original.NameTX, row.NameTX);
        Assert.Same(outside, row.Outside);
        Assert.Same(copy, row.Element);

        row.NameTX!.Text = "copy";
        Assert.Equal("template", original.NameTX!.Text);
    }

    [Fact]
    public void Listeners_bound_to_components_of_the_template_move_to_the_copy()
    {
        var (_, list, template, _) = Build();
        var copy = Element.Copy(template, list);

        copy.Find("remove")!.Require<Button>().OnClick.Invoke();

        Assert.Equal(1, copy.Require<Row>().Removed);
        Assert.Equal(0, template.Require<Row>().Removed);

        template.Find("remove")!.Require<Button>().OnClick.Invoke();
        Assert.Equal(1, template.Require<Row>().Removed);
    }

    [Fact]
    public void A_copy_keeps_the_template_state_but_not_its_place()
    {
        var (_, list, template, _) = Build();
        template.Active = false;
        template.Opacity = 0.5f;
        var copy = Element.Copy(template, list);
        Assert.Equal("row", copy.Name);
        Assert.False(copy.Active);
        Assert.Equal(0.5f, copy.Opacity);
        Assert.Same(list, copy.Parent);
        Assert.Equal(2, copy.Children.Count);
        Assert.Equal(new[] { "row", "row" }, list.Children.Select(c => c.Name));
    }
}
