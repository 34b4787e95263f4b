/*
 * Times how long a list takes to fill with copies of one row template, and how long the frame
 * after that takes. Run repeats MeasureLoad and prints the lowest figure of each kind; the goal is
 * only printed, not enforced. Each round builds its own host and screen, so rows do not pile up
 * from one round to the next. BuildTemplate wires the row that MeasureLoad then copies, fills and
 * activates.
 */
using System.Diagnostics;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Bench;

/// <summary>The cost of filling a catalogue: a row template with four bound buttons, copied 10,000 times in one load.</summary>
public static class CopyBenchmarks
{
    private const int Rows = 10_000;
    private const int Rounds = 5;

    /// <summary>
    /// Holds references both to labels inside the row and to NameEdit, the one text field outside
    /// it that the template's buttons write to.
    /// </summary>
    private sealed class Row : Component
    {
        public Label NameTX = null!, PriceTX = null!, StockTX = null!;
        public TextField NameEdit = null!;
        public void GetData() => NameEdit.Text = NameTX.Text;
        public void RemoveItem_() => Element.Destroy();
    }

    public static void Run(TextWriter output)
    {
        // Goal: one load of 10,000 rows (copies, label texts and the first frame) within 250 ms,
        // so that a large catalogue opens without a visible stall beyond the reply itself.
        double best = double.MaxValue, bestFrame = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            var (load, frame) = MeasureLoad();
            // The two minima are taken apart and may come from different rounds: (200, 30) and
            // (210, 20) print as 200 and 20.
            best = Math.Min(best, load);
            bestFrame = Math.Min(bestFrame, frame);
        }
        output.WriteLine($"catalogue load, {Rows} row copies: {best:0.0} ms, first frame after it: {bestFrame:0.0} ms (goal <= 250 ms together)");
    }

    private static (double LoadMs, double FrameMs) MeasureLoad()
    {
        var host = new HeadlessHost();
        Element list = null!, template = null!;
        host.Root.Screens.Register("Catalogue", () =>
        {
            var root = new Element("Catalogue").Place(0, 0, 1280, 800);
            var edit = root.AddChild("NameEdit").Place(900, 20, 300, 40).Add(new TextField());
            list = root.AddChild("List").Place(20, 80, 860, 700);
            list.Add(new ListContainer());
            template = BuildTemplate(list, edit);
            // The template sits in the same list as its copies, so it is switched off to keep it
            // from counting as a row.
            template.Active = false;
            return root;
        });
        host.Root.Screens.Open("Catalogue");
        host.RunFrame();
        // The opening frame and this collection come before the clock starts, so setup work and
        // its garbage weigh less on the figures.
        GC.Collect();

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Rows; i++)
        {
            var copy = Element.Copy(template, list);
            var row = copy.Require<Row>();
            row.NameTX.Text = "Product " + i;
            row.PriceTX.Text = "12.50";
            row.StockTX.Text = "(" + i + ")";
            // Activated last, once the texts are set; building those strings is part of the timed
            // load.
            copy.Active = true;
        }
        double load = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        host.RunFrame();
        return (load, clock.Elapsed.TotalMilliseconds);
    }

    private static Element BuildTemplate(Element list, TextField edit)
    {
        var template = list.AddChild("Row").Place(0, 0, 860, 56);
        template.Add(new Panel());
        template.Add(new LinearLayout(LayoutAxis.Horizontal) { Padding = 8, Gap = 8 });
        Label Text(string name, float width) =>
            template.AddChild(name).Sized(width, 40).Add(new Label { Text = name });
        var name = Text("NameTX", 0);
        // The other children have fixed widths, 100 + 80 + 4 * 90 = 540, so the name starts at 0
        // and grows into what is left.
        name.Element.Add(new LayoutItem { Grow = 1 });
        var price = Text("PriceTX", 100);
        var stock = Text("StockTX", 80);
        var row = template.Add(new Row { NameTX = name, PriceTX = price, StockTX = stock, NameEdit = edit });
        Button Button(string id)
        {
            var e = template.AddChild(id).Sized(90, 40);
            e.AddChild("Text").Place(0, 0, 90, 40).Add(new Label { Text = id });
            return e.Add(new Button());
        }
        Button("Edit").OnClick.AddListener(() => row.GetData());
        Button("Remove").OnClick.AddListener(row.RemoveItem_);
        Button("Delete").OnClick.AddListener(() => edit.Text = name.Text);
        Button("QR").OnClick.AddListener(() => price.Text = name.Text);
        return template;
    }
}
