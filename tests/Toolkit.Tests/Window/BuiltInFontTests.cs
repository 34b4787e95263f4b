/*
 * Opens a window whose font file does not exist and checks that text still appears, drawn with the
 * built-in font, and that the error is logged once. The host reports through a callback into a
 * list, which is checked after opening and again after more frames.
 */
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class BuiltInFontTests
{
    [WindowFact]
    public void Without_a_TrueType_font_text_is_drawn_with_the_built_in_font_after_one_error_line()
    {
        var errors = new List<string>();
        var missing = Path.Combine(Path.GetTempPath(), "tallora-no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // With the system search off, no installed font can stand in for the missing file.
        using var host = new WindowHost("Tallora window test",
            options: new WindowOptions { Msaa = false, FontPath = missing, SearchSystemFonts = false, WaitForEvents = false }, logError: errors.Add);
        Assert.Null(host.Renderer.FontPath);
        var line = Assert.Single(errors);
        Assert.Contains(missing, line);
        Assert.Contains("built-in font", line);

        var root = new Element("Plain").Place(0, 0, 1280, 800);
        var label = new Label { Text = "Hello, world", FontSize = 40, Color = Color.Black };
        root.AddChild("Text").Place(40, 40, 800, 80).Add(label);
        Show(host, root);
        Step(host, 2);
        var shot = host.CaptureFrame();
        // The area is as wide as the renderer measures the text, so ink is looked for just where
        // the label should draw.
        var rect = new RectF(40, 40, host.Renderer.MeasureWidth(label.Text, 40), 80);
        Assert.True(host.Renderer.MeasureWidth(label.Text, 40) > 100);
        Assert.True(Count(Ink(host, shot, rect, host.Root.Theme.Background)) > 200, "The built-in font drew nothing.");
        // The next text starts with this letter, so the frames after it also cover a character the
        // font lacks.
        Assert.False(host.Renderer.HasGlyph('Ş'));
        // Running on does not repeat the error.
        label.Text = "Şişli";
        Step(host, 3);
        Assert.Single(errors);
    }
}
