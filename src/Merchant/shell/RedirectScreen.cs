using Tallora.Merchant.Shell;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Shell;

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
