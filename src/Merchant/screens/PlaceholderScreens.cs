using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Screens.ScreenKit;

namespace Tallora.Merchant.Screens;

/// <summary>Simple stand-ins for screens whose controllers are still to come; they carry their names.</summary>
public static class PlaceholderScreens
{
    /// <summary>A screen with a header and one line of text.</summary>
    public static Element Build(string name, string note)
    {
        var root = NewScreen(name);
        root.Header(name);
        root.Text("Note", 0, 360, Theme.CanvasWidth, 40, note, Theme.FontBody, TextAlignment.Center, Theme.MutedText);
        return root;
    }
}
