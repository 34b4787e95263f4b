using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    /// <summary>The setting naming a TTF to draw text with, instead of the one fontconfig finds.</summary>
    public const string FontPathKey = "App:FontPath";

    /// <summary>The setting that turns multisample anti-aliasing off (it is costly under software GL).</summary>
    public const string AntialiasingKey = "App:Antialiasing";

    // A script runs its frames back to back: slowing down while the picture is still would only slow the script.
    private static IUiHost CreateWindowHost(AppLog log, string? fontPath, bool antialiasing, bool scripted) =>
        new WindowHost("Tallora Merchant",
            options: new WindowOptions { FontPath = fontPath, Msaa = antialiasing, IdleFps = scripted ? 0 : 15 },
            logError: log.Error);
}
