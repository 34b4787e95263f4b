/*
 * Runs two scripts in a real window and judges each by its exit code, then by the PNG it leaves
 * under docs/screens of the temporary root. xUnit builds a new instance for each test, so the
 * tests share no root, and Dispose removes it with everything the run wrote.
 */
using StbImageSharp;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Window;

public class WindowScriptTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-window-");

    public void Dispose() => _root.Delete(true);

    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (WindowRun.SkipReason is { } reason) Skip = reason;
        }
    }

    [WindowFact]
    public async Task The_demo_script_draws_the_typed_Turkish_text_in_a_real_window()
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "docs", "screens"));
        var (code, errors) = await WindowRun.RunAsync(_root.FullName, Path.Combine(_root.FullName, "data"),
            ScriptedRun.PathOf("screens/demo.txt"));
        Assert.True(code == 0, errors);

        var png = File.ReadAllBytes(Path.Combine(_root.FullName, "docs", "screens", "demo.png"));
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // Checked before the scan, which reaches x = 699 and y = 407 and would otherwise index
        // wrong or missing pixels in a smaller image.
        Assert.True(image.Width >= 1280 && image.Height >= 800, $"{image.Width}x{image.Height}");

        // The echo label sits at (272, 360) on the canvas; its text is dark on the white card.
        int dark = 0;
        for (int y = 360; y < 408; y++)
            for (int x = 272; x < 700; x++)
            {
                // Four bytes a pixel, row after row: at width 1280, (272, 360) starts at (360 *
                // 1280 + 272) * 4 = 1844288.
                int i = (y * image.Width + x) * 4;
                if (image.Data[i] < 100 && image.Data[i + 1] < 100 && image.Data[i + 2] < 100) dark++;
            }
        // The scanned box holds 428 * 48 = 20544 pixels, so the text has to darken about 2.4% of
        // it.
        Assert.True(dark > 500, $"only {dark} dark pixels where the echoed text should be");
    }

    [WindowFact]
    public async Task A_stored_name_shows_on_Main_after_the_loading_screen_in_a_real_window()
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "docs", "screens"));
        var (code, errors) = await WindowRun.RunAsync(_root.FullName, Path.Combine(_root.FullName, "data"),
            ScriptedRun.PathOf("shell/main-shows-name.txt"));
        Assert.True(code == 0, errors);
        var png = File.ReadAllBytes(Path.Combine(_root.FullName, "docs", "screens", "main-ayse.png"));
        Assert.Equal(1280, ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Width);
    }
}
