using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Qr;

/// <summary>
/// The QR panel's configuration: where "SavedSprite.png" goes (App:DataDirectory, the app's data
/// directory) and the module colours (Qr:DarkColor, Qr:LightColor as "r,g,b,a", each 0 to 1).
/// </summary>
/// <param name="DataDirectory">The folder saves are written to.</param>
/// <param name="DarkColor">The colour of dark modules.</param>
/// <param name="LightColor">The colour of light modules and the quiet zone.</param>
public sealed record QrSettings(string DataDirectory, QrColor DarkColor, QrColor LightColor)
{
    /// <summary>Configuration key of <see cref="DarkColor"/>.</summary>
    public const string DarkColorKey = "Qr:DarkColor";

    /// <summary>Configuration key of <see cref="LightColor"/>.</summary>
    public const string LightColorKey = "Qr:LightColor";

    /// <summary>Reads the settings; a colour that is not four numbers from 0 to 1 is logged and the default kept.</summary>
    public static QrSettings From(IConfiguration configuration, IAppLog log) =>
        new(MerchantSettings.From(configuration, Environment.GetEnvironmentVariable).DataDirectory,
            ReadColor(configuration, DarkColorKey, QrColor.Black, log),
            ReadColor(configuration, LightColorKey, QrColor.White, log));

    private static QrColor ReadColor(IConfiguration configuration, string key, QrColor fallback, IAppLog log)
    {
        var text = configuration[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        var parts = text.Split(',');
        var values = new float[4];
        bool ok = parts.Length == 4;
        for (int i = 0; ok && i < 4; i++)
            ok = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])
                && values[i] is >= 0 and <= 1;
        if (ok) return new QrColor(values[0], values[1], values[2], values[3]);
        log.Error($"The setting {key} is not four numbers from 0 to 1 (\"r,g,b,a\"): \"{text}\"; the default colour is used.");
        return fallback;
    }
}
