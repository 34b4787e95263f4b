/*
 * Checks that copies of a row template have working buttons of their own, whichever way the
 * listeners were bound. Build shows a screen with a list, an inactive template row and a Catalogue
 * outside the row, and Bind attaches the listeners to the template only. AddRow then copies the
 * template, fills in the texts and activates the copy. The buttons report into the Catalogue's
 * lists or the shared edit field, so a listener still tied to the template would show up there as
 * the text "template" or as a wrong row.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Scene;

// A catalogue row template with four buttons, each bound in another way, copied several times:
// every copy must act on itself.
public class RowTemplateTests
{
    private sealed class ProductRow : Component
    {
        public Label NameTX = null!;
        public Label PriceTX = null!;
        public TextField NameEdit = null!; // the screen's edit field, outside the row

        /// <summary>
        /// Reads this row's own label and writes to the shared field, so the result tells which
        /// row's controller the listener reached.
        /// </summary>
        public void GetData() => NameEdit.Text = NameTX.Text;

        public void RemoveItem_() => Element.Destroy();
    }

    private sealed class Catalogue : Component
    {
        /// <summary>
        /// These three lists are shared by all rows; their order is the order in which listeners
        /// ran.
        /// </summary>
        public readonly List<string> Deleted = new();
        public readonly List<string> Codes = new();
        public readonly List<string> Shown = new();

        public void Delete(Label name) => Deleted.Add(name.Text);
    }

    private sealed record Fixture(HeadlessHost Host, UiDriver Driver, Element List, Element Template, Catalogue Catalogue, TextField NameEdit)
    {
        public Element AddRow(string name, string price)
        {
            var copy = Element.Copy(Template, List);
            var row = copy.Require<ProductRow>();
            row.NameTX.Text = name;
            row.PriceTX.Text = price;
            // The copy starts inactive like its template. It is activated only after its texts are
            // set, because the Shown listener records the name at that moment.
            copy.Active = true;
            return copy;
        }

        /// <summary>
        /// Goes through the driver's pointer at the button's centre, so it also depends on where
        /// the row lies. A row without that button fails here on the null path.
        /// </summary>
        public void Click(Element row, string button) => Driver.ClickAt(Driver.CenterOf(row.Find(button)!));
    }

    private static Fixture Build()
    {
        var host = new HeadlessHost();
        // Assigned inside the callback below, so Show must have run it before the driver and the
        // Fixture are made.
        Element list = null!, template = null!;
        Catalogue catalogue = null!;
        TextField nameEdit = null!;
        TestScreens.Show(host, root =>
        {
            catalogue = root.AddChild("catalogue").Add(new Catalogue());
            nameEdit = root.AddChild("nameEdit").Place(900, 20, 300, 40).Add(new TextField());
            list = root.AddChild("list").Place(20, 20, 800, 700);
            list.Add(new ListContainer());
            template = list.AddChild("row").Place(0, 0, 800, 60);
            var name = template.AddChild("name").Place(0, 0, 300, 60).Add(new Label { Text = "template" });
            var price = template.AddChild("price").Place(300, 0, 100, 60).Add(new Label { Text = "0" });
            var row = template.Add(new ProductRow { NameTX = name, PriceTX = price, NameEdit = nameEdit });
            Bind(template, row, name, price, catalogue);
            // Switched off last, before the screen is shown, so the template's own Shown listener
            // adds nothing to the Catalogue. It stays in the list as its first child.
            template.Active = false;
        });
        var driver = new UiDriver(host);
        driver.Step();
        return new Fixture(host, driver, list, template, catalogue, nameEdit);
    }

    private static void Bind(Element template, ProductRow row, Label name, Label price, Catalogue catalogue)
    {
        // Creates the button as a direct child of the template, so that Find(id) on any copy
        // reaches the matching button.
        Button Add(string id, float x) => template.AddChild(id).Place(x, 10, 80, 40).Add(new Button());
        // A lambda that captures the row's controller.
        Add("edit", 420).OnClick.AddListener(() => row.GetData());
        // A method of the row's controller.
        Add("remove", 510).OnClick.AddListener(row.RemoveItem_);
        // A lambda that captures a controller outside the row and a label inside it.
        Add("delete", 600).OnClick.AddListener(() => catalogue.Delete(name));
        // A lambda in a nested scope: its captured variables live in two linked closures.
        BindCode(Add("qr", 690), name, price, catalogue);
        // The row element's own listener.
        template.Shown.AddListener(() => catalogue.Shown.Add(name.Text));
    }

    private static void BindCode(Button qr, Label name, Label price, Catalogue catalogue)
    {
        string prefix = "shop/";
        qr.OnClick.AddListener(() =>
        {
            var address = prefix + name.Text;
            // Changes the captured button itself, so the test can see from Interactable whether
            // the copy's button or another row's was reached.
            qr.Interactable = false;
            catalogue.Codes.Add(address + "@" + price.Text);
        });
    }

    [Fact]
    public void Each_copy_s_four_buttons_act_on_that_copy()
    {
        var f = Build();
        var tea = f.AddRow("Tea", "12");
        var coffee = f.AddRow("Coffee", "20");
        var cake = f.AddRow("Cake", "35");

        f.Click(coffee, "edit");
        Assert.Equal("Coffee", f.NameEdit.Text);

        // Clicked in another order than the rows were added, so the expected list follows the
        // clicks and not the rows.
        f.Click(cake, "delete");
        f.Click(tea, "delete");
        Assert.Equal(["Cake", "Tea"], f.Catalogue.Deleted);

        f.Click(tea, "qr");
        Assert.Equal(["shop/Tea@12"], f.Catalogue.Codes);
        // Only the clicked row's button is switched off; the one in another copy must still be
        // interactable.
        Assert.False(tea.Find("qr")!.Require<Button>().Interactable);
        Assert.True(cake.Find("qr")!.Require<Button>().Interactable);

        f.Click(coffee, "remove");
        // Removal waits for the end of a frame and the test runs none itself, so this relies on
        // the click having run one. The inactive template is still among the children.
        Assert.Equal([f.Template, tea, cake], f.List.Children);

        // Each copy's own listener heard its own showing; the hidden template never showed.
        Assert.Equal(["Tea", "Coffee", "Cake"], f.Catalogue.Shown);
        Assert.Equal("template", f.Template.Require<ProductRow>().NameTX.Text);
    }

    [Fact]
    public void The_template_still_acts_on_itself_and_a_copy_of_a_copy_on_itself()
    {
        var f = Build();
        var first = f.AddRow("Tea", "12");
        // Copied from a row that was itself a copy, so listeners already moved once must move
        // again. Its text is still "Tea" until the next line changes it.
        var second = Element.Copy(first, f.List);
        second.Require<ProductRow>().NameTX.Text = "Copy of tea";

        // Pressed directly, so this test does not depend on where the rows lie.
        second.Find("delete")!.Require<Button>().Press();
        first.Find("delete")!.Require<Button>().Press();
        f.Template.Active = true;
        f.Template.Find("delete")!.Require<Button>().Press();

        Assert.Equal(["Copy of tea", "Tea", "template"], f.Catalogue.Deleted);
    }

    [Fact]
    public void Many_copies_each_get_their_own_listener_lists()
    {
        var f = Build();
        var rows = Enumerable.Range(0, 50).Select(i => f.AddRow("p" + i, i.ToString())).ToList();
        // Added to one row after copying. If rows shared a listener list, "extra" would appear
        // once for every press and not only after "p7".
        rows[7].Find("delete")!.Require<Button>().OnClick.AddListener(() => f.Catalogue.Deleted.Add("extra"));

        foreach (var row in rows) row.Find("delete")!.Require<Button>().Press();

        // Fifty presses give one entry each, plus the extra one from row 7.
        Assert.Equal(51, f.Catalogue.Deleted.Count);
        // Indexes 0 to 5 hold p0 to p5, so the four entries after them are p6, p7, the extra one
        // and p8.
        Assert.Equal(["p6", "p7", "extra", "p8"], f.Catalogue.Deleted.Skip(6).Take(4));
    }
}
