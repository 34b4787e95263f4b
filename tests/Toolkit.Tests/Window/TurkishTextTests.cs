/*
 * Checks that non-ASCII text reaches the screen as real glyphs and that glyphs are not rasterised
 * more often than needed. The first test runs a script against the screen from BuildDemo, decodes
 * the screenshot it saves and compares the ink of each letter with that of a character the font
 * lacks. The second changes a label's text and watches the renderer's counters over several
 * frames. The rectangles and cells declared here both place the widgets and tell where to read
 * pixels, so the two stay in step.
 */
using System.Numerics;
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TurkishTextTests
{
    private const string Phrase = "Şişli Ğüzel İçöü ışık";
    private const string Letters = "ŞşĞğİıÖöÜüÇç";
    private const string NoGlyph = "\uE000"; // private use: no font draws it, so it shows the missing-glyph box
    private const float Size = 40;
    /// <summary>
    /// These areas must not overlap, or one text's ink would be read as another's. Field, greeting
    /// and box reference are equally high, so their masks cover the same number of rows.
    /// </summary>
    private static readonly RectF FieldRect = new(40, 40, 900, 80);
    private static readonly RectF GreetingRect = new(40, 160, 900, 80);
    private static readonly RectF MissingRect = new(1000, 160, 80, 80);
    private const float CellTop = 300, CellWidth = 80, CellHeight = 80, CellLeft = 40;

    [WindowFact]
    public void A_script_types_Turkish_text_clicks_and_takes_a_screenshot_showing_real_glyphs()
    {
        var errors = new List<string>();
        using var host = Open(errors);
        Assert.True(host.Renderer.FontPath != null, "No TrueType font was found: " + string.Join("; ", errors));
        // The glyph checks are all comparisons with the missing-glyph box, so they mean nothing if
        // the font does draw this character.
        Assert.False(host.Renderer.HasGlyph(NoGlyph[0]), "The reference character must have no glyph in the font.");
        host.Root.Screens.Register("Demo", BuildDemo);

        var png = Path.Combine(Path.GetTempPath(), "tallora-window-" + Guid.NewGuid().ToString("N"), "demo.png");
        var script = ScriptParser.Parse(
        [
            "open Demo",
            "type Name " + Phrase,
            "click Save",
            "expect Greeting " + Phrase,
            "screenshot " + png,
        ]);
        var output = new StringWriter();
        var failures = new StringWriter();
        int code = new ScriptRunner(new UiDriver(host), new NoServices(), output, failures).Run(script);
        // Passing this means the screenshot step succeeded, so the file can be read and its folder
        // exists when the finally block deletes it.
        Assert.True(code == 0, failures.ToString());

        try
        {
            var bytes = File.ReadAllBytes(png);
            Assert.True(PngReader.HasSignature(bytes));
            var shot = PngReader.Decode(bytes);
            var background = host.Root.Theme.Background;
            var fieldBackground = host.Root.Theme.Field;
            // An empty reference would differ completely from any letter and let every comparison
            // with it pass.
            Assert.True(Count(Ink(host, shot, MissingRect, background)) > 50, "The missing-glyph box was not drawn.");

            // Every letter of the typed text, in the field and in the label, is a real glyph.
            AssertGlyphsAreNotBoxes(host, shot, FieldRect.X + host.Root.Theme.SpacingSmall, FieldRect, fieldBackground);
            AssertGlyphsAreNotBoxes(host, shot, GreetingRect.X, GreetingRect, background);

            // Each Turkish letter, drawn alone, has its own shape, unlike the box and unlike the others.
            var cells = new bool[Letters.Length][,];
            for (int i = 0; i < Letters.Length; i++)
            {
                cells[i] = Ink(host, shot, Cell(i), background);
                Assert.True(Count(cells[i]) > 30, $"'{Letters[i]}' left no ink.");
                Assert.True(Difference(cells[i], CellOfBox(host, shot, background)) > 0.3, $"'{Letters[i]}' looks like the missing-glyph box.");
            }
            // Compares each pair once: 12 letters make 66 pairs. The limit is lower than for the
            // box because letters such as Ö and Ü may rightly share much of their shape.
            for (int i = 0; i < Letters.Length; i++)
                for (int j = i + 1; j < Letters.Length; j++)
                    Assert.True(Difference(cells[i], cells[j]) > 0.1, $"'{Letters[i]}' and '{Letters[j]}' are drawn alike.");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(png)!, recursive: true);
        }
    }

    [WindowFact]
    public void A_block_of_characters_is_rasterised_once_per_size_when_first_needed()
    {
        var errors = new List<string>();
        using var host = Open(errors);
        var label = new Label { FontSize = Size };
        var root = new Element("Glyphs").Place(0, 0, 1280, 800);
        root.AddChild("Text").Place(40, 40, 1200, 80).Add(label);
        Show(host, root);
        Step(host, 2);
        // The counters are read after two frames, so whatever the window needed to start up is not
        // charged to the text set below.
        int loads = host.Renderer.FontRasterisations, glyphs = host.Renderer.GlyphCount;

        // Armenian letters all sit in one block not needed so far: it is rasterised for measuring and
        // at the size drawn (the same size when the text is shown at the measuring size), once each.
        label.Text = "Բարեւ Ձեզ";
        Step(host, 1);
        int added = host.Renderer.FontRasterisations - loads;
        Assert.InRange(added, 1, 2);
        Assert.True(host.Renderer.GlyphCount > glyphs);
        // Drawing the same text for three more frames must not rasterise anything.
        Step(host, 3);
        Assert.Equal(loads + added, host.Renderer.FontRasterisations);

        Step(host, 5);
        label.Text = "Բարի օր, " + NoGlyph;
        Step(host, 5);
        // A character the font lacks does not make it rasterise again and again.
        int afterMissing = host.Renderer.FontRasterisations;
        Step(host, 5);
        Assert.Equal(afterMissing, host.Renderer.FontRasterisations);
        // The new text adds a character from another block, which may cost as much again as the
        // Armenian one did. With loads at 3 and added at 2, the total may reach 7.
        Assert.True(afterMissing <= loads + 2 * added);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Finds each letter of the phrase by measuring the text before it, then compares its ink with
    /// the box's. Spaces are skipped because they leave no ink.
    /// </summary>
    private static void AssertGlyphsAreNotBoxes(WindowHost host, PixelImage shot, float textLeft, RectF line, Color background)
    {
        var r = host.Renderer;
        float boxAdvance = r.MeasureWidth(NoGlyph, Size);
        for (int k = 0; k < Phrase.Length; k++)
        {
            if (Phrase[k] == ' ') continue;
            float x = textLeft + r.MeasureWidth(Phrase.AsSpan(0, k), Size);
            float advance = r.MeasureWidth(Phrase.AsSpan(k, 1), Size);
            // Taking the narrower of the two advances keeps the next letter out of the glyph's
            // mask and gives both masks about the same width.
            var glyph = Ink(host, shot, new RectF(x, line.Y, MathF.Min(advance, boxAdvance), line.Height), background);
            var reference = Ink(host, shot, new RectF(MissingRect.X, MissingRect.Y, MathF.Min(advance, boxAdvance), MissingRect.Height), host.Root.Theme.Background);
            Assert.True(Count(glyph) > 20, $"'{Phrase[k]}' at {k} left no ink.");
            Assert.True(Difference(glyph, reference) > 0.3, $"'{Phrase[k]}' at {k} looks like the missing-glyph box.");
        }
    }

    private static RectF Cell(int i) => new(CellLeft + i * CellWidth, CellTop, CellWidth, CellHeight);

    /// <summary>
    /// The cell just after the last letter: 40 + 12 * 80 puts it at x 1000. It shows the box at the
    /// letters' size and alignment, which MissingRect does not.
    /// </summary>
    private static RectF BoxCell => new(CellLeft + Letters.Length * CellWidth, CellTop, CellWidth, CellHeight);

    private static bool[,] CellOfBox(WindowHost host, PixelImage shot, Color background) => Ink(host, shot, BoxCell, background);

    private static Element BuildDemo()
    {
        var root = new Element("Demo").Place(0, 0, 1280, 800);
        var field = root.AddChild("Name").Place(FieldRect.X, FieldRect.Y, FieldRect.Width, FieldRect.Height)
            .Add(new TextField { FontSize = Size, CaretBlinkSeconds = 0 });
        var greeting = root.AddChild("Greeting").Place(GreetingRect.X, GreetingRect.Y, GreetingRect.Width, GreetingRect.Height)
            .Add(new Label { FontSize = Size, Color = Color.Black });
        root.AddChild("Missing").Place(MissingRect.X, MissingRect.Y, MissingRect.Width, MissingRect.Height)
            .Add(new Label { FontSize = Size, Color = Color.Black, Text = NoGlyph });
        var save = root.AddChild("Save").Place(960, 40, 200, 80);
        // The greeting gets its text from this click alone, so the script's expect step proves
        // both the typing and the click.
        save.Add(new Button()).OnClick.AddListener(() => greeting.Text = field.Text);
        // Runs one past the last letter, to fill the box's cell as well.
        for (int i = 0; i <= Letters.Length; i++)
        {
            var cell = i < Letters.Length ? Cell(i) : BoxCell;
            root.AddChild("Cell" + i).Place(cell.X, cell.Y, cell.Width, cell.Height)
                .Add(new Label { FontSize = 56, Color = Color.Black, Alignment = TextAlignment.Center, Text = i < Letters.Length ? Letters[i].ToString() : NoGlyph });
        }
        return root;
    }

    private sealed class NoServices : IScriptServices
    {
        public void WriteSetting(string key, string value) { }
        public bool HasLogMessage(string message) => false;
    }
}
