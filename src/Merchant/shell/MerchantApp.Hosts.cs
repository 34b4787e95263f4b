using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Raylib;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    /// <summary>The setting naming a TTF to draw text with, instead of the one fontconfig finds.</summary>
    public const string FontPathKey = "App:FontPath";

    /// <summary>The setting that turns multisample anti-aliasing on ("true") or off ("false"); unset, it is on for a hardware GL only.</summary>
    public const string AntialiasingKey = "App:Antialiasing";

    // A script runs its frames back to back and draws each one: sleeping while the picture is still would only slow it.
    private static IUiHost CreateWindowHost(Action<string> logError, Task<FontLookup> fontSearch, bool? antialiasing, bool scripted) =>
        new WindowHost("Tallora Merchant",
            options: new WindowOptions { FontSearch = fontSearch, Msaa = antialiasing, WaitForEvents = !scripted },
            logError: logError);
}
