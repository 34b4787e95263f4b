using StbImageSharp;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Roster;

/// <summary>The two screenshots of roster/window-preview.txt: the figure drawn lit in the preview, then turned by a drag.</summary>
public static class PreviewWindowChecks
{
    /// <summary>The figure shows many colours where it stands, and the drag changed many of its pixels.</summary>
    public static Task FigureIsLitAndTurns(ScriptRun run)
    {
        var before = Load(run, "preview.png");
        var after = Load(run, "preview-turned.png");
        // The figure stands in the middle of the preview (canvas 860 to 1100 across, 220 to 640 down).
        int colours = Colours(before, 860, 220, 1100, 640);
        Assert.True(colours > 300, $"only {colours} colours where the lit figure should be");
        int changed = 0;
        for (int y = 220; y < 640; y += 2)
            for (int x = 860; x < 1100; x += 2)
                if (Math.Abs(Pixel(before, x, y) - Pixel(after, x, y)) > 30) changed++;
        Assert.True(changed > 500, $"only {changed} pixels changed after the drag");
        return Task.CompletedTask;
    }

    private static ImageResult Load(ScriptRun run, string name) =>
        ImageResult.FromMemory(File.ReadAllBytes(run.InWorkingDirectory("docs/screens/" + name)), ColorComponents.RedGreenBlue);

    private static int Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
    }

    private static int Colours(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
        return seen.Count;
    }
}
