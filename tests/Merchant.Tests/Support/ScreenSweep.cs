using System.Numerics;
using System.Reflection;
using Tallora.Merchant.Ui;

namespace Tallora.Merchant.Tests.Support;

/// <summary>What the tests that go over every screen share: the screens' names, and opening one settled.</summary>
public static class ScreenSweep
{
    /// <summary>Every screen's name, as <see cref="ScreenNames"/> declares them.</summary>
    public static IEnumerable<string> Names =>
        typeof(ScreenNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>
    /// Sizes the window, opens <paramref name="screen"/> and runs frames until its loads, redirects
    /// and opening tweens have settled.
    /// </summary>
    public static void OpenSettled(AppHarness app, string screen, Vector2 size, float? contentScale = null)
    {
        app.Host.Resize(size, contentScale);
        app.Open(screen);
        for (int i = 0; i < 90; i++) app.Host.RunFrame();
    }
}
