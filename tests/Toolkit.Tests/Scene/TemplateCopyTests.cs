/*
 * Checks what Element.Copy does with the references and listeners that a template's components
 * hold. Build makes a detached tree in which a Row refers to a label and a button inside the
 * template and to one label outside it. The tests copy the template into the same list and compare
 * both sides: what points into the template must point into the copy, and what lies outside stays
 * shared. A listener that reaches the template through a shared object makes the copy fail. No
 * host or frame is needed, since listeners are invoked directly.
 */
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
        // Placed beside the list and not under the row, which makes it an outside reference for
        // the copy.
        var outside = screen.AddChild("edit").Add(new Label { Text = "shared" });
        var list = screen.AddChild("list");
        var template = list.AddChild("row");
        var name = template.AddChild("name").Add(new Label { Text = "template" });
        var button = template.AddChild("remove").Add(new Button());
        var row = template.Add(new Row { NameTX = name, Outside = outside, Remove = button });
        // The delegate's target is the template's own Row, so the copy needs a delegate with its
        // own Row as target.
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

        // Writing through the copy's field must leave the template's label alone, which proves
        // that the two are separate and not merely found under the same name.
        row.NameTX!.Text = "copy";
        Assert.Equal("template", original.NameTX!.Text);
    }

    [Fact]
    public void Listeners_bound_to_components_of_the_template_move_to_the_copy()
    {
        var (_, list, template, _) = Build();
        var copy = Element.Copy(template, list);

        copy.Find("remove")!.Require<Button>().OnClick.Invoke();

        // The counts are kept per Row, so 1 and 0 show that the copy's button called the copy's
        // controller alone.
        Assert.Equal(1, copy.Require<Row>().Removed);
        Assert.Equal(0, template.Require<Row>().Removed);

        template.Find("remove")!.Require<Button>().OnClick.Invoke();
        Assert.Equal(1, template.Require<Row>().Removed);
    }

    [Fact]
    public void A_copy_keeps_the_template_state_but_not_its_place()
    {
        var (_, list, template, _) = Build();
        // Both values are set before copying and differ from an active, fully opaque element, so
        // finding them in the copy means they were carried over.
        template.Active = false;
        template.Opacity = 0.5f;
        var copy = Element.Copy(template, list);
        Assert.Equal("row", copy.Name);
        Assert.False(copy.Active);
        Assert.Equal(0.5f, copy.Opacity);
        Assert.Same(list, copy.Parent);
        // The two children are "name" and "remove"; the row's controller is a component and does
        // not count.
        Assert.Equal(2, copy.Children.Count);
        Assert.Equal(new[] { "row", "row" }, list.Children.Select(c => c.Name));
    }

    // Holds the template's pieces in the ways a component may: alone, in a list, in an array, and a delegate.
    private sealed class Holder : Component
    {
        public List<Label> Labels = new();
        public Element[] Parts = [];
        public Action? OnEdit;
        public Func<string>? ReadName;
        public List<string> Names = new();
    }

    [Fact]
    public void Lists_arrays_and_delegates_in_fields_are_the_copy_s_own()
    {
        var (_, list, template, outside) = Build();
        var name = template.Find("name")!.Require<Label>();
        var row = template.Require<Row>();
        // Mixes inside and outside targets: Labels holds one of each, Parts an element, OnEdit a
        // method of the template's Row, and ReadName a lambda that captures the template's label.
        var holder = template.Add(new Holder
        {
            Labels = { name, outside }, Parts = [template.Find("remove")!], OnEdit = row.OnRemove, ReadName = () => name.Text,
        });
        holder.Names.Add("shared");

        var copy = Element.Copy(template, list);
        var copied = copy.Require<Holder>();
        // Changed in the copy only, so that the two ReadName delegates below return different
        // texts.
        copy.Find("name")!.Require<Label>().Text = "copy";

        Assert.Equal([copy.Find("name")!.Require<Label>(), outside], copied.Labels);
        Assert.NotSame(holder.Labels, copied.Labels);
        Assert.Same(copy.Find("remove"), Assert.Single(copied.Parts));
        copied.OnEdit!();
        // The copied delegate counts on the copy's Row, while the template's Row stays at zero.
        Assert.Equal((1, 0), (copy.Require<Row>().Removed, row.Removed));
        Assert.Equal("copy", copied.ReadName!());
        Assert.Equal("template", holder.ReadName!());
        // Lists of anything else are shared, as any other field is.
        Assert.Same(holder.Names, copied.Names);
    }

    // An object outside the scene tree that points into the template.
    private sealed class NameBinding(Label name)
    {
        public readonly Label Name = name;
        public void Show() => Name.Text = "shown";
    }

    [Fact]
    public void A_listener_that_reaches_the_template_through_something_shared_is_refused()
    {
        var (_, list, template, _) = Build();
        var name = template.Find("name")!.Require<Label>();
        var labels = new List<Label> { name };
        var button = template.Find("remove")!.Require<Button>();
        // Captures the list and not the label. The list is shared with the code outside, so the
        // copy can neither keep it, as it leads to the template's label, nor replace it unnoticed;
        // Copy throws.
        button.OnClick.AddListener(() => labels[0].Text = "clicked");

        var e = Assert.Throws<TemplateCopyException>(() => Element.Copy(template, list));
        // The message must name the element reached, the captured variable and the type that leads
        // there, so that the binding can be found.
        Assert.Contains("'name'", e.Message);
        Assert.Contains("capturing 'labels'", e.Message);
        Assert.Contains("List`1", e.Message);
        // The refused copy leaves nothing behind; the list still holds the template alone.
        Assert.Single(list.Children);

        // Removes the first cause, so the second exception can only come from the NameBinding
        // listener.
        button.OnClick.RemoveAllListeners();
        // Here the delegate's target is itself the outside object, and its field leads to the
        // template's label.
        button.OnClick.AddListener(new NameBinding(name).Show);
        e = Assert.Throws<TemplateCopyException>(() => Element.Copy(template, list));
        Assert.Contains("NameBinding.Show", e.Message);
    }

    private sealed class Counter
    {
        public int Count;
    }

    [Fact]
    public void Captured_objects_that_stay_outside_the_template_are_shared()
    {
        var (_, list, template, outside) = Build();
        var counter = new Counter();
        int clicks = 0;
        var button = template.Find("remove")!.Require<Button>();
        // None of these four listeners reaches into the template: they use a plain object, a
        // local, nothing at all, and a label outside the row. The copy must therefore be accepted.
        button.OnClick.AddListener(() => counter.Count++);
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(static () => { });
        button.OnClick.AddListener(() => outside.Text = "from a row");

        var copy = Element.Copy(template, list);
        copy.Find("remove")!.Require<Button>().OnClick.Invoke();
        button.OnClick.Invoke();

        // One click on the copy and one on the template both count on the same object, giving 2.
        Assert.Equal(2, counter.Count);
        // A lambda that captures nothing of the template is the same lambda in the copy.
        Assert.Equal(2, clicks);
        Assert.Equal("from a row", outside.Text);
    }
}
