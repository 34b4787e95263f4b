/*
 * Tests what a Label draws when its text does not fit: wrapped lines, an ellipsis, or a clip as
 * the last resort. Draw shows one label and runs one frame on a recording renderer, and
 * TextOnCanvas turns the recorded calls into canvas rectangles. The expected values follow from
 * the fixed text size of 10 by 24 units, so changing the font size or the measurer changes them
 * all.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class LabelOverflowTests
{
    private static readonly FixedWidthTextMeasurer Measurer = new();

    // 20 px text: 10 units a character, 24 a line. The label's element sits at (100, 100).
    private static (RecordingRenderer Renderer, Label Label) Draw(string text, float width, float height, bool wrap,
        TextAlignment align = TextAlignment.Left)
    {
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(renderer: renderer);
        var label = new Label { Text = text, FontSize = 20, Wrap = wrap, Alignment = align };
        TestScreens.Show(host, root => root.AddChild("Label").Place(100, 100, width, height).Add(label));
        host.RunFrame();
        return (renderer, label);
    }

    // Each text call as the rectangle its line covers on the canvas.
    private static List<(string Text, RectF Bounds)> TextOnCanvas(RecordingRenderer renderer) =>
        renderer.Calls.Where(c => c.Kind == "text").Select(c =>
        {
            // The recorded position is local to the draw call and needs its transform; the size is
            // measured anew from the text drawn.
            var at = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y), c.Transform);
            return (c.Text!, new RectF(at.X, at.Y, Measurer.MeasureWidth(c.Text, 20), Measurer.LineHeight(20)));
        }).ToList();

    /// <summary>
    /// Touching edges count as inside, and 0.01 allows for floating-point rounding in the
    /// transformed positions.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    /// <summary>
    /// Repeats the alphabet, so a line's first letter tells where it was cut: character 40 is "o",
    /// since 40 % 26 is 14.
    /// </summary>
    private static string Letters(int n) => string.Concat(Enumerable.Range(0, n).Select(i => (char)('a' + i % 26)));

    /// <summary>
    /// A width of 200 holds 20 characters, so a cut line keeps 19 and the ellipsis, drawn by a call
    /// of its own, takes the last place. A height of 72 holds three lines, of 20, 20 and 19
    /// characters plus the ellipsis. At 2000 wide the 200 characters fit exactly, which must not
    /// count as too long.
    /// </summary>
    [Theory]
    // One line, no wrapping: the characters that fit, then the ellipsis.
    [InlineData(200, 40, false, TextAlignment.Left, new[] { "abcdefghijklmnopqrs", "…" })]
    [InlineData(200, 40, false, TextAlignment.Right, new[] { "abcdefghijklmnopqrs", "…" })]
    // Wrapped: the word is cut into lines, and the last line that fits ends in the ellipsis.
    [InlineData(200, 72, true, TextAlignment.Left, new[] { "abcdefghijklmnopqrst", "uvwxyzabcdefghijklmn", "opqrstuvwxyzabcdefg", "…" })]
    [InlineData(200, 24, true, TextAlignment.Center, new[] { "abcdefghijklmnopqrs", "…" })]
    // Room for the whole text: nothing is cut.
    [InlineData(2000, 40, false, TextAlignment.Center, new[] { "*" })]
    public void A_text_longer_than_its_label_wraps_or_ends_in_an_ellipsis_inside_the_rectangle(float width, float height, bool wrap,
        TextAlignment align, string[] expected)
    {
        string text = Letters(200);
        var (renderer, label) = Draw(text, width, height, wrap, align);
        var drawn = TextOnCanvas(renderer);
        // "*" stands for the whole text, which an attribute could not build with Letters.
        Assert.Equal(expected.Select(e => e == "*" ? text : e), drawn.Select(d => d.Text));
        Assert.Equal(expected[0] != "*", label.IsTruncated);
        var box = new RectF(100, 100, width, height);
        Assert.All(drawn, d => Assert.True(Inside(d.Bounds, box), $"'{d.Text}' at {d.Bounds} leaves {box}"));
        // Cutting already keeps the text inside, so no clip is needed.
        Assert.Empty(renderer.Clips);
    }

    [Fact]
    public void Lines_beyond_the_height_are_left_out_and_the_last_shown_ends_in_an_ellipsis()
    {
        // A height of 50 holds two lines of 24. "two" fits the width of 300 easily; its ellipsis
        // only marks that "three" and "four" are left out.
        var (renderer, label) = Draw("one\ntwo\nthree\nfour", 300, 50, wrap: false);
        Assert.Equal(new[] { "one", "two", "…" }, TextOnCanvas(renderer).Select(d => d.Text));
        Assert.Equal(2, label.ShownLines);
        Assert.True(label.IsTruncated);
        Assert.All(TextOnCanvas(renderer), d => Assert.True(Inside(d.Bounds, new RectF(100, 100, 300, 50))));
    }

    /// <summary>
    /// The first case is 12 high where a line needs 24, the second 6 wide where the ellipsis needs
    /// 10. Cutting the text cannot make either fit, so exactly one clip, equal to the label's
    /// rectangle, is expected.
    /// </summary>
    [Theory]
    [InlineData(300, 12)]
    [InlineData(6, 40)]
    public void A_label_lower_than_a_line_or_narrower_than_the_ellipsis_clips_to_its_rectangle(float width, float height)
    {
        var (renderer, _) = Draw(Letters(200), width, height, wrap: false);
        Assert.Equal([new RectF(100, 100, width, height)], renderer.Clips);
    }
}
