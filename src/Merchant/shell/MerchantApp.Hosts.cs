using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    /// <summary>The setting naming a TTF to draw text with, instead of the one fontconfig finds.</summary>
    public const string FontPathKey = "App:FontPath";

    private static IUiHost CreateWindowHost(AppLog log, string? fontPath) =>
        new WindowHost("Tallora Merchant", options: new WindowOptions { FontPath = fontPath }, logError: log.Error);
}
