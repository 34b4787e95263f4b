using Brindle;
using Tallora.Merchant.Accounts;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Roster;

/// <summary>
/// "Character Selection": the character list and the preview (the selection view), the creation
/// view (a map of three spawn points, then race, gender, role and name), the delete confirmation
/// panel and the message panel on top.
/// </summary>
public static partial class CharacterSelectionScreen
{
    /// <summary>Degrees the figure turns per frame while a turn button is held.</summary>
    public const float TurnPerFrame = 2f;

    /// <summary>Builds the screen; the header shows <see cref="Account.user"/> as it is when the screen opens.</summary>
    public static Element Build(AppServices services, RosterSettings settings)
    {
        var root = NewScreen(ScreenNames.CharacterSelection);
        var selection = root.AddChild("CharacterSelectionManager")
            .Add(new CharacterSelectionManager(services.RosterHttp, services.Paths, services.Log));
        var creator = root.AddChild("CharacterCreatorManager").Add(new CharacterCreatorManager(services.RosterHttp, services.Paths)
        {
            WordFilter = settings.Words,
        });
        selection.CharacterCreator = creator;
        creator.SelectionManager = selection;

        BuildHeader(root, selection);
        var templates = root.AddChild("Templates");
        templates.Active = false;
        var rotate = BuildPreview(root, creator, templates);
        BuildSelectionView(root, selection, templates);
        BuildCreationView(root, creator, selection);
        BuildDeletePanel(root, selection);

        var message = MessagePanelLayout.Add(root);
        selection._message = message;
        creator._message = message;
        rotate._message = message;
        return root;
    }

    private static void BuildHeader(Element root, CharacterSelectionManager selection)
    {
        root.Header("Character Selection");
        var header = root.Child("Header")!;
        // The caption gives way where a narrow window leaves it no room beside the title.
        header.Text("SignedInAs", 600, 0, 200, 88, "Signed in as", Theme.FontSmall, TextAlignment.Right, Theme.OnPrimary)
            .Element.StretchX(600, BuildSize.X - 800);
        // At the screen's top level, where the "Login" screen's tests and scripts look for it; left of the
        // way back, and no nearer the title than 420 in a narrow window.
        root.Text("UserTX", 812, 0, 220, 88, Account.user ?? "", Theme.FontTitle, color: Theme.OnPrimary).Element
            .Attached(new Attach(0, 1, 420, 812 + 220 - BuildSize.X, 0, 220, 1), null);
        // The way back, where every screen has it; Escape takes it when no view or panel takes it first.
        root.WayBack("LogoutButton", "Log out", selection.Logout);
    }

    // A secondary look for buttons that are not the main action: light, with dark text.
    private static void Secondary(Button button, bool chosen = false)
    {
        button.Normal = chosen ? Theme.Primary : Theme.Border;
        button.Hover = chosen ? Theme.PrimaryHover : Theme.Disabled;
        button.Element.Child("Text")!.Require<Label>().Color = chosen ? Theme.OnPrimary : Theme.Text;
    }
}
