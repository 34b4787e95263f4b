using System.ComponentModel;
using System.Diagnostics;

namespace Tallora.Toolkit.Raylib;

/// <summary>Finds a TrueType or OpenType font file with wide Unicode coverage on this system.</summary>
public static class FontLocator
{
    // Asked of fontconfig in turn: the first answer that is a loadable file wins.
    private static readonly string[] Patterns = ["sans:fontformat=TrueType:lang=tr", "sans:fontformat=TrueType", "sans"];

    // Where systems without fontconfig keep a broad font.
    private static readonly string[] WellKnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>
    /// <see cref="Find"/> as one value, searching the system when <paramref name="configured"/> gives
    /// nothing usable, with the font found loaded as far as it can be without the window (read,
    /// checked, its ASCII glyphs drawn at the size text is measured at on a screen of scale 1):
    /// callable on any thread, so the search and the loading can run while the window opens. The ASCII glyphs
    /// are also drawn at each of <paramref name="textSizes"/> (pixel sizes of text on a screen of scale 1, such as
    /// a theme's), so that a first frame with text of those sizes does not draw them itself.
    /// </summary>
    public static FontLookup Search(string? configured, IEnumerable<float>? textSizes = null)
    {
        var path = Find(configured, true, out var problem);
        return new FontLookup(path, problem)
        {
            Prepared = path == null ? null : PreparedFont.Prepare(path, GlyphFont.MetricsSizeFor(GlyphFont.DefaultMetricsPixelSize),
                textSizes?.Select(GlyphFont.DrawingSizeFor)),
        };
    }

    /// <summary>Whether the file can be loaded as a scalable font (by its extension: TrueType or OpenType).</summary>
    public static bool IsLoadable(string path)
    {
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
            && File.Exists(path);
    }

    /// <summary>
    /// The font to use: <paramref name="configured"/> when it names a loadable file, otherwise (when
    /// <paramref name="searchSystem"/>) what <c>fc-match</c> reports, or a well-known system path;
    /// null when there is none. <paramref name="problem"/> says what was wrong with a configured path.
    /// </summary>
    public static string? Find(string? configured, bool searchSystem, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (IsLoadable(configured)) return configured;
            problem = $"the configured font '{configured}' is not a readable .ttf or .otf file";
        }
        if (!searchSystem) return null;
        foreach (var pattern in Patterns)
        {
            var found = AskFontconfig(pattern);
            if (found != null && IsLoadable(found)) return found;
        }
        foreach (var path in WellKnownPaths)
            if (IsLoadable(path)) return path;
        return null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process == null) return null;
            // Read both pipes so fc-match never blocks on a full one.
            var stderr = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return null;
            }
            stderr.Wait(1000);
            output = output.Trim();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
