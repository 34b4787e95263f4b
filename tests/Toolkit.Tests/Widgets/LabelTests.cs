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
        TextAlignment align = TextAlignment.Left, bool centred = true)
    {
        var counter = new CountingRenderer();
        var host = new HeadlessHost(renderer: counter);
        var label = new Label { Text = text, FontSize = 20, Wrap = wrap, Alignment = align, CenterVertically = centred };
        TestScreens.Show(host, root => root.AddChild("Reply").Place(100, 100, 600, 400).Add(label));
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
        var (host, counter, label) = Show(text, centred: centred);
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
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void One_very_long_line_draws_only_its_characters_on_the_canvas(TextAlignment align)
    {
        var (host, counter, _) = Show(new string('x', 10_000_000), align: align);
        host.RunFrame();
        counter.Reset();
        host.RunFrame();
        // 20 px text is 10 units a character: the canvas holds 128 of them; the label spans 100 to 700 on it,
        // so a line starting at its left edge shows 118, and one ending at its right edge 70.
        Assert.Equal(1, counter.Drawn);
        int shown = align switch { TextAlignment.Left => 118, TextAlignment.Right => 70, _ => 128 };
        Assert.InRange(counter.DrawnCharacters, shown, shown + 10);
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
