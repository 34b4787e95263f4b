/*
 * Builds QrSettings from an in-memory configuration and checks the colours, the data directory and
 * the error line for a dark colour that cannot be used.
 */
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Qr;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Qr;

public class QrSettingsTests
{
    [Theory]
    [InlineData(null, 0f, 0f, 0f, 1f, false)]
    [InlineData("0.2, 0.4,0.6,0.5", 0.2f, 0.4f, 0.6f, 0.5f, false)]
    [InlineData("0,0,0", 0f, 0f, 0f, 1f, true)]
    [InlineData("0,0,0,1.5", 0f, 0f, 0f, 1f, true)]
    [InlineData("black", 0f, 0f, 0f, 1f, true)]
    public void The_dark_colour_is_four_numbers_from_0_to_1_or_else_the_default_with_an_error_line(
        string? text, float r, float g, float b, float a, bool logged)
    {
        var values = new Dictionary<string, string?> { ["App:DataDirectory"] = "/nowhere/data", [QrSettings.DarkColorKey] = text };
        var log = new AppLog(null, TextWriter.Null);
        var settings = QrSettings.From(new ConfigurationBuilder().AddInMemoryCollection(values).Build(), log);

        Assert.Equal(new QrColor(r, g, b, a), settings.DarkColor);
        Assert.Equal(QrColor.White, settings.LightColor);
        Assert.Equal("/nowhere/data", settings.DataDirectory);
        // A missing value gives the default silently. Three numbers, a part above 1 such as 1.5,
        // or a word give the same default, but with an error line that names the key.
        Assert.Equal(logged, log.Lines.Any(l => l.Level == AppLogLevel.Error && l.Message.Contains(QrSettings.DarkColorKey)));
    }
}
