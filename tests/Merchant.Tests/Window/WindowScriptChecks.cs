using StbImageSharp;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Window;

/// <summary>The screenshots of the window scripts, looked at.</summary>
public static class WindowScriptChecks
{
    /// <summary>screens/demo.txt: the typed Turkish text is drawn, dark on the white card, where the echo label sits.</summary>
    public static Task DemoDrawsTheTypedText(ScriptRun run)
    {
        var png = File.ReadAllBytes(run.InWorkingDirectory("docs/screens/demo.png"));
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.True(image.Width >= 1280 && image.Height >= 800, $"{image.Width}x{image.Height}");

        // The echo label sits at (272, 360) on the canvas; its text is dark on the white card.
        int dark = 0;
        for (int y = 360; y < 408; y++)
            for (int x = 272; x < 700; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Data[i] < 100 && image.Data[i + 1] < 100 && image.Data[i + 2] < 100) dark++;
            }
        Assert.True(dark > 500, $"only {dark} dark pixels where the echoed text should be");
        return Task.CompletedTask;
    }

    /// <summary>shell/main-shows-name.txt: the screenshot of "Main" is the canvas's width.</summary>
    public static Task MainIsShotWhole(ScriptRun run)
    {
        var png = File.ReadAllBytes(run.InWorkingDirectory("docs/screens/main-ayse.png"));
        Assert.Equal(1280, ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Width);
        return Task.CompletedTask;
    }
}
