using Tallora.Merchant.Shell;
using Tallora.Toolkit.Scene;
using static Tallora.Merchant.Screens.ScreenKit;

namespace Tallora.Merchant.Screens;

/// <summary>The redirect screen: opens "Main" the moment it opens.</summary>
public static class RedirectScreen
{
    /// <summary>Builds the screen.</summary>
    public static Element Build()
    {
        var root = NewScreen(ScreenNames.Redirect);
        root.Add(new LoadMain_());
        return root;
    }
}
