using System.Text;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class LabelTests
{
    // 20 px text: a line is 24 units high, so at most 800 / 24 + 2 lines can show on the canvas.
    private const int MostLinesOnCanvas = 36;

    private static (HeadlessHost Host, CountingRenderer Counter, Label Label) Show(string text, bool wrap = false,
        TextAlignment align = TextAlignment.Left, bool centred = true, float x = 100, float width = 600, float height = 400)
    {
        var counter = new CountingRenderer();
        var host = new HeadlessHost(renderer: counter);
        var label = new Label { Text = text, FontSize = 20, Wrap = wrap, Alignment = align, CenterVertically = centred };
        TestScreens.Show(host, root => root.AddChild("Reply").Place(x, 100, width, height).Add(label));
        return (host, counter, label);
    }

    private static string ManyLines(int lines)
    {
        var text = new StringBuilder(lines * 52);
        for (int i = 0; i < lines; i++) text.Append("Line ").Append(i.ToString("D8")).Append(" of a very long reply, padded out to fifty.\n");
        return text.ToString();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fifty_megabyte_text_draws_and_measures_only_the_lines_on_the_canvas(bool centred)
    {
        var text = ManyLines(1_000_000);
        Assert.True(text.Length > 50_000_000);
        // A label as tall as its text (in a scrolling view, say): the canvas, not the label, bounds what is drawn.
        var (host, counter, label) = Show(text, centred: centred, height: 1_000_002 * 24);
        host.RunFrame();
        Assert.Equal(1_000_001, label.Lines.Count);
        Assert.InRange(counter.Drawn, 1, MostLinesOnCanvas);
        Assert.InRange(counter.Measured, 1, MostLinesOnCanvas);

        // Later frames measure nothing again and still draw only what shows.
        for (int frame = 0; frame < 3; frame++)
        {
            counter.Reset();
            host.RunFrame();
            Assert.InRange(counter.Drawn, 1, MostLinesOnCanvas);
            Assert.Equal(0, counter.Measured);
        }
        // The lines drawn are the ones that lie over the canvas: the first ones when the text starts at the top.
        if (!centred) Assert.StartsWith("Line 00000000 ", counter.Texts[0].Text);
    }

    [Fact]
    public void An_equal_text_given_again_is_not_laid_out_or_measured_again()
    {
        var (host, counter, label) = Show("Hello\nworld");
        host.RunFrame();
        counter.Reset();
        label.Text = new string("Hello\nworld".ToCharArray());
        host.RunFrame();
        Assert.Equal(0, counter.Measured);
        Assert.Equal(2, counter.Drawn);
    }

    [Theory]
    // A line that starts at the label's left edge, one that ends at its right edge (700 on the canvas), one across the canvas.
    [InlineData(100f, 118)]
    [InlineData(700f - 100_000_000f, 70)]
    [InlineData(-50_000_000f, 128)]
    public void One_very_long_line_draws_only_its_characters_on_the_canvas(float x, int shown)
    {
        // 20 px text is 10 units a character: the label is exactly as wide as the line, and the canvas holds 128 characters.
        var (host, counter, label) = Show(new string('x', 10_000_000), x: x, width: 100_000_000);
        host.RunFrame();
        counter.Reset();
        host.RunFrame();
        Assert.False(label.IsTruncated);
        Assert.Equal(1, counter.Drawn);
        Assert.InRange(counter.DrawnCharacters, shown, shown + 10);
        Assert.Equal(0, counter.Measured);
    }

    [Fact]
    public void One_very_long_line_in_a_narrow_label_ends_in_an_ellipsis_measuring_only_what_fits()
    {
        var (host, counter, label) = Show(new string('x', 10_000_000));
        host.RunFrame();
        Assert.True(label.IsTruncated);
        // 600 units: 59 characters and the ellipsis.
        Assert.Equal([new string('x', 59), Label.Ellipsis], counter.Texts.Select(t => t.Text));
        Assert.InRange(counter.MeasuredCharacters, 1, 10_000_000 + 2_000);
        counter.Reset();
        host.RunFrame();
        Assert.Equal(0, counter.Measured);
    }

    [Fact]
    public void A_long_wrapped_paragraph_is_broken_with_a_few_measurements_per_word()
    {
        var words = string.Join(' ', Enumerable.Range(0, 20_000).Select(i => "word" + (i % 100)));
        var (host, counter, label) = Show(words, wrap: true);
        host.RunFrame();
        // 600 units hold 60 characters; every line is full words, none wider than the label.
        Assert.All(label.Lines, l => Assert.True(l.Length <= 60, $"a line of {l.Length} characters"));
        Assert.True(counter.Measured < 3 * 20_000, $"{counter.Measured} measurements for 20000 words");
        Assert.Equal(words.Replace(" ", ""), string.Concat(label.Lines.Select(l => words.Substring(l.Start, l.Length).Replace(" ", ""))));
    }

    [Fact]
    public void A_word_wider_than_the_label_is_cut_where_it_no_longer_fits()
    {
        var (host, _, label) = Show(new string('a', 150) + " b", wrap: true);
        host.RunFrame();
        Assert.Equal([(0, 60), (60, 60), (120, 32)], label.Lines);
    }
}
