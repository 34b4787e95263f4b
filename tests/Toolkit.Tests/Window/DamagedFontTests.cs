/*
 * Makes damaged copies of an installed TrueType font and checks that they are rejected, both by
 * the file check alone and by a window host, which must then draw with the built-in font. Damaged
 * turns a case name into a file in a temporary folder, and the tests pass its bytes or its path
 * on. The tests need a system font to start from and fail with a message when there is none.
 */
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Raylib;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Toolkit.Tests.Window.WindowTestKit;

namespace Tallora.Toolkit.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DamagedFontTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each case has its own folder, deleted by
    /// Dispose after the test method has ended and its host is closed.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tallora-fonts-");

    public void Dispose() => _dir.Delete(true);

    private static string? SystemFont => FontLocator.Find(null, true, out _);

    // Damaged copies of a real font: cut short at several points, bytes overwritten, or not a font at all.
    public static TheoryData<string> Damages => new() { "truncated-10", "truncated-50", "truncated-95", "scrambled-directory", "text" };

    /// <summary>
    /// Needs SystemFont to be non-null, so callers assert that first. A name that matches no other
    /// case gives the plain text file.
    /// </summary>
    private string Damaged(string damage)
    {
        var font = File.ReadAllBytes(SystemFont!);
        byte[] bytes = damage switch
        {
            "truncated-10" => font[..(font.Length / 10)],
            "truncated-50" => font[..(font.Length / 2)],
            "truncated-95" => font[..(font.Length * 95 / 100)],
            "scrambled-directory" => Scramble(font),
            _ => "This is not a font at all.\n"u8.ToArray(),
        };
        var path = Path.Combine(_dir.FullName, damage + ".ttf");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Scramble(byte[] font)
    {
        var copy = (byte[])font.Clone();
        // Every table offset of the directory points far beyond the file.
        int tables = (copy[4] << 8) | copy[5];
        // In a TrueType file the table count is at bytes 4 and 5, and 16-byte records start at
        // byte 12 with the offset at byte 8 of each. For the first table this sets byte 20, the
        // offset's highest, which makes the offset at least 0x7F000000.
        for (int i = 0; i < tables; i++) copy[12 + 16 * i + 8] = 0x7F;
        return copy;
    }

    [Fact]
    public void A_sound_font_passes_the_check()
    {
        Assert.True(SystemFont != null, "No TrueType font on this machine (.ci/run installs fonts-dejavu-core).");
        // Null means that no problem was found; otherwise the check returns a description.
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(SystemFont!)));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_fails_the_check(string damage)
    {
        Assert.True(SystemFont != null, "No TrueType font on this machine (.ci/run installs fonts-dejavu-core).");
        Assert.NotNull(FontFileCheck.Problem(File.ReadAllBytes(Damaged(damage))));
    }

    [WindowTheory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_gives_the_built_in_font_and_one_error_line_naming_the_file(string damage)
    {
        Assert.True(SystemFont != null, "No TrueType font on this machine (.ci/run installs fonts-dejavu-core).");
        var path = Damaged(damage);
        var errors = new List<string>();
        // The system search is off, or the host could find the sound font that the damaged copy
        // was made from.
        using var host = new WindowHost("Tallora window test",
            options: new WindowOptions { Msaa = false, FontPath = path, SearchSystemFonts = false, WaitForEvents = false }, logError: errors.Add);

        Assert.Null(host.Renderer.FontPath);
        var line = Assert.Single(errors);
        Assert.Contains(path, line);
        Assert.Contains("built-in font", line);
        var root = new Element("Plain").Place(0, 0, 1280, 800);
        root.AddChild("Text").Place(40, 40, 800, 80).Add(new Label { Text = "Hello", FontSize = 40, Color = Color.Black });
        Show(host, root);
        Step(host, 2);
        Assert.True(Count(Ink(host, host.CaptureFrame(), new RectF(40, 40, 300, 80), host.Root.Theme.Background)) > 100);
    }
}
