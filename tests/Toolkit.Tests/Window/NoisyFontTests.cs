/*
 * Damages a real TrueType font with seeded noise, opens a window on the result and checks which
 * font the window ends up with and what it logs. Each test takes the bytes from RealFont, usually
 * passes them through FontNoise.Mutate, saves them with Write and opens a host whose error lines
 * go into a list. DrawEverySize then makes the window rasterise the text before the last checks.
 * xUnit builds a new instance for every case, so each one has its own temporary folder, removed by
 * Dispose.
 */
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// Fonts whose structure is sound and whose glyph outlines are noise. None may take the process
/// down: the window opens, text is drawn at every size, and a font whose ASCII glyphs are damaged
/// gives the built-in font with one line naming the file.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NoisyFontTests : IDisposable
{
    // Letters of several scripts and sizes from the smallest rasterised to beyond the largest.
    private const string Mixed = "Ag Şişli İçöü Жизнь Ωμέγα ﬁ ½ €";
    private static readonly float[] Sizes = [10, 16, 24, 40, 64, 110, 190, 240];

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tallora-noisy-fonts-");

    public void Dispose() => _dir.Delete(true);

    private static byte[] RealFont()
    {
        var path = FontLocator.Find(null, true, out _);
        Assert.True(path != null, "No TrueType font on this machine (.ci/run installs fonts-dejavu-core).");
        return File.ReadAllBytes(path!);
    }

    /// <summary>
    /// Three patterns times four seeds give 12 cases; a fixed seed lets a failing case be run again
    /// by its pattern and number.
    /// </summary>
    public static TheoryData<FontNoise.Pattern, int> OutlineNoise()
    {
        var cases = new TheoryData<FontNoise.Pattern, int>();
        foreach (var pattern in new[] { FontNoise.Pattern.AfterHeader, FontNoise.Pattern.AfterContourCount, FontNoise.Pattern.WholeGlyph })
            for (int seed = 0; seed < 4; seed++)
                cases.Add(pattern, seed);
        return cases;
    }

    [WindowTheory]
    [MemberData(nameof(OutlineNoise))]
    public void Noise_in_every_outline_gives_the_built_in_font_and_one_error_line_naming_the_file(FontNoise.Pattern pattern, int seed)
    {
        var path = Write($"{pattern}-{seed}.ttf", FontNoise.Mutate(RealFont(), pattern, seed));
        // The damaged file must still pass the structural check, otherwise the refusal below would
        // say nothing about outlines.
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(path)));
        var errors = new List<string>();

        using var host = OpenWith(path, errors);

        Assert.Null(host.Renderer.FontPath);
        var line = Assert.Single(errors);
        Assert.Contains(path, line);
        Assert.Contains("built-in font", line);
        DrawEverySize(host);
        // The strip of 60 covers the tops of the first five labels, at 0, 5, 13, 25 and 45, so
        // text in the fallback font has to leave ink there.
        Assert.True(Count(Ink(host, host.CaptureFrame(), new RectF(0, 0, 1280, 60), host.Root.Theme.Background)) > 100, "no text was drawn");
    }

    [WindowFact]
    public void Noise_beyond_ASCII_keeps_the_font_and_leaves_its_damaged_letters_missing()
    {
        // DejaVu keeps ASCII and Latin-1 in its first glyphs; Cyrillic and Greek lie well beyond 300.
        var path = Write("beyond-ascii.ttf", FontNoise.Mutate(RealFont(), FontNoise.Pattern.AfterHeader, 7, firstGlyph: 300));
        var errors = new List<string>();

        using var host = OpenWith(path, errors);

        Assert.Equal(path, host.Renderer.FontPath);
        Assert.Empty(errors);
        DrawEverySize(host);
        Assert.True(host.Renderer.HasGlyph('A'));
        // One missing letter is enough, since noise may leave some outlines usable.
        Assert.Contains("ЖизньΩμέγα", c => !host.Renderer.HasGlyph(c));
        Assert.True(Count(Ink(host, host.CaptureFrame(), new RectF(0, 0, 1280, 60), host.Root.Theme.Background)) > 100, "no text was drawn");
    }

    [WindowFact]
    public void Scattered_noise_never_crashes_and_costs_at_most_one_error_line()
    {
        var font = RealFont();
        for (int seed = 0; seed < 6; seed++)
        {
            var path = Write($"scattered-{seed}.ttf", FontNoise.Mutate(font, FontNoise.Pattern.Scattered, seed));
            var errors = new List<string>();

            // Disposed at the end of each pass, so one seed's window is closed before the next one
            // opens.
            using var host = OpenWith(path, errors);

            DrawEverySize(host);
            // Scattered noise may or may not hit what the window checks, so both outcomes pass,
            // but the log must agree: a refused font has exactly one line with its path, a kept
            // font none.
            if (host.Renderer.FontPath == null) Assert.Contains(path, Assert.Single(errors));
            else Assert.Empty(errors);
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_font_loaded_on_a_worker_while_the_window_opens_is_used_or_refused_as_one_loaded_by_the_window(bool noisy)
    {
        var font = RealFont();
        var path = Write("searched.ttf", noisy ? FontNoise.Mutate(font, FontNoise.Pattern.AfterHeader, 3) : font);
        var errors = new List<string>();

        // The search task is started while the options are built, before the window's constructor
        // runs, so loading and opening can overlap.
        using var host = new WindowHost("Tallora window test", options: new WindowOptions
        {
            Msaa = false, WaitForEvents = false, FontSearch = Task.Run(() => FontLocator.Search(path)),
        }, logError: errors.Add);

        DrawEverySize(host);
        if (noisy)
        {
            Assert.Null(host.Renderer.FontPath);
            Assert.Contains(path, Assert.Single(errors));
        }
        else
        {
            Assert.Equal(path, host.Renderer.FontPath);
            Assert.Empty(errors);
            Assert.True(host.Renderer.HasGlyph('Ş'));
        }
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// System fonts are not searched, so a refused file cannot be replaced by an installed font and
    /// a null FontPath means the built-in one.
    /// </summary>
    private static WindowHost OpenWith(string path, List<string> errors) =>
        new("Tallora window test", options: new WindowOptions { Msaa = false, FontPath = path, SearchSystemFonts = false, WaitForEvents = false },
            logError: errors.Add);

    // One line of mixed text at each size, on a screen of its own, drawn for two frames.
    private static void DrawEverySize(WindowHost host)
    {
        var root = new Element("Sizes").Place(0, 0, 1280, 800);
        float top = 0;
        foreach (var size in Sizes)
        {
            root.AddChild("Text" + size).Place(10, top, 1260, size * 1.4f).Add(new Label { Text = Mixed, FontSize = size, Color = Color.Black });
            // Labels overlap on purpose: stepping by half the size puts the last top at 227 and
            // its bottom at 227 + 336 = 563, inside the 800 high screen, where full heights would
            // need about 972.
            top += size * 0.5f;
        }
        Show(host, root);
        Step(host, 2);
    }
}
