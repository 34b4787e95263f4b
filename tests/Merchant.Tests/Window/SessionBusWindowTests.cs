using StbImageSharp;
using Tallora.Merchant.Tests.Shell.Platform;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Window;

/// <summary>
/// The window on a desktop session: a session bus with GNOME Keyring on it (private to the test),
/// where reaching the bus at start-up once carried the window's set-up to another thread and left it black.
/// </summary>
public class SessionBusWindowTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tallora-bus-window-");

    public void Dispose() => _root.Delete(true);

    public sealed class WindowOnBusTheoryAttribute : TheoryAttribute
    {
        public WindowOnBusTheoryAttribute()
        {
            Skip = WindowRun.SkipReason ?? ExternalTools.MissingReason("dbus-daemon", "dbus-send", "gnome-keyring-daemon");
        }
    }

    [WindowOnBusTheory]
    [InlineData(true, "The remembered password is kept in the desktop secret store")]
    [InlineData(false, "No desktop secret store is reachable (the secret store has no default keyring)")]
    public async Task The_sign_in_screen_is_drawn_under_a_session_bus_with_a_keyring(bool unlocked, string storeLine)
    {
        await using var bus = await PrivateSessionBus.StartAsync(withKeyring: true, unlocked);
        var script = Path.Combine(_root.FullName, "shot.txt");
        var shot = Path.Combine(_root.FullName, "sign-in.png");
        await File.WriteAllTextAsync(script, $"expect-screen Sign In\nframes 3\nscreenshot {shot}\n");
        var data = Path.Combine(_root.FullName, "data");

        var (code, errors) = await WindowRun.RunAsync(_root.FullName, data, script, bus.Address);

        Assert.True(code == 0, errors);
        Assert.Contains(storeLine, File.ReadAllText(Path.Combine(data, "tallora.log")));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The brand panel on the left is the theme's primary teal; the card on the right is white.
        AssertNear(image, 100, 100, 0x2F, 0x5D, 0x62);
        AssertNear(image, 900, 650, 0xFF, 0xFF, 0xFF);
    }

    private static void AssertNear(ImageResult image, int x, int y, int r, int g, int b)
    {
        int i = (y * image.Width + x) * 4;
        var (pr, pg, pb) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        Assert.True(Math.Abs(pr - r) < 16 && Math.Abs(pg - g) < 16 && Math.Abs(pb - b) < 16,
            $"pixel ({x}, {y}) is #{pr:X2}{pg:X2}{pb:X2}, expected about #{r:X2}{g:X2}{b:X2}");
    }
}
