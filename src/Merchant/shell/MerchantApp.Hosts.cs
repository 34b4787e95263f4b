using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    /// <summary>The setting naming a TTF to draw text with, instead of the one fontconfig finds.</summary>
    public const string FontPathKey = "App:FontPath";

    /// <summary>The setting that turns multisample anti-aliasing on ("true") or off ("false"); unset, it is on for a hardware GL only.</summary>
    public const string AntialiasingKey = "App:Antialiasing";

    /// <summary>The window's title; desktop entries match the window by it (StartupWMClass), so it stays as it is.</summary>
    public const string WindowTitle = "Tallora Merchant";

    // The icon's PNGs, embedded in the app from packaging/icons.
    private static byte[][] WindowIcons() =>
        [.. new[] { 32, 48, 128 }.Select(size =>
        {
            using var stream = typeof(MerchantApp).Assembly.GetManifestResourceStream($"Tallora.Merchant.Icons.tallora-merchant-{size}.png")!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        })];

    // A script runs its frames back to back and draws each one: sleeping while the picture is still would only slow it.
    private static IUiHost CreateWindowHost(Action<string> logError, Task<FontLookup> fontSearch, bool? antialiasing, bool scripted) =>
        new WindowHost(WindowTitle,
            options: new WindowOptions { FontSearch = fontSearch, Msaa = antialiasing, WaitForEvents = !scripted, IconPngs = WindowIcons() },
            logError: logError);
}
