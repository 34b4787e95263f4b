using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Shell;

/// <summary>
/// "Main", the merchant's hub: a header with the signed-in name, and a grid of tiles, one per tool
/// that the subsystems register, each with an icon, a title and a line of text.
/// </summary>
public static class MainScreen
{
    /// <summary>The most columns of the tile grid; a narrower window has fewer (3 at 1280 wide, 2 at 800).</summary>
    public const int MaxColumns = 4;

    /// <summary>The narrowest a tile may be before the grid takes a column away.</summary>
    public const float MinTileWidth = 300;

    private const float GridX = 80, GridY = 196, GridWidth = 1120, TileHeight = 128, MinTileHeight = 84, Gap = 24;

    // The heading's top: 124 in a window 800 high, 100 in one 600 high.
    private const float HeadingShare = 0.12f, HeadingTop = 124 - HeadingShare * 800;

    // The signed-in name keeps clear of the header's title.
    private const float NameLeft = 380;

    /// <summary>
    /// Builds the screen with the given tiles, in their order. <paramref name="signOut"/> binds the
    /// header's "Sign out" button on the screen; without it the button does nothing.
    /// </summary>
    public static Element Build(ISettingsStore settings, IReadOnlyList<HubTile> tiles, Action<Element, Button>? signOut = null)
    {
        var root = NewScreen(ScreenNames.Main);
        root.Header("Tallora Merchant");
        // The name and its caption line up just left of the way out, however long the name is.
        float nameRight = WayBackPlace.X - Theme.Spacing;
        root.Text("SignedInAs", nameRight - 600, 12, 600, 24, "Signed in as", Theme.FontSmall, TextAlignment.Right, Theme.OnPrimary)
            .Element.StretchX(NameLeft, BuildSize.X - nameRight);
        var user = root.Text("UserTX", nameRight - 600, 36, 600, 44, "", Theme.FontTitle, TextAlignment.Right, Theme.OnPrimary);
        user.Element.StretchX(NameLeft, BuildSize.X - nameRight);
        root.Add(new MainControl(settings) { UserTX = user });
        // The merchant's way out sits where every screen has its way back; Escape takes it.
        var signOutButton = root.WayBack("SignOutButton", "Sign out", null);
        signOut?.Invoke(root, signOutButton);

        // The grid keeps its margins and wraps its tiles into as many columns as fit; in a low window
        // the heading comes up a little and the tiles give up height before they leave it.
        root.Text("Heading", GridX, 124, GridWidth, 44, "What would you like to do?", Theme.FontTitle)
            .Element.Attached(Attach.Stretch(GridX, GridX), new Attach(HeadingShare, HeadingShare, HeadingTop, HeadingTop + 44));
        var grid = root.AddChild("Tools").Place(GridX, GridY, GridWidth, BuildSize.Y - GridY - Gap)
            .Attached(Attach.Stretch(GridX, GridX), new Attach(HeadingShare, 1, HeadingTop + GridY - 124, -Gap));
        grid.Add(new WrapGrid
        {
            MinColumnWidth = MinTileWidth, MaxColumns = MaxColumns, Gap = Gap, RowHeight = TileHeight, MinRowHeight = MinTileHeight,
        });
        // Tab reaches each tile in turn; the arrows move through the grid.
        grid.Add(new FocusGrid());
        var hub = new HubContext(root, user);
        const int built = 3;
        float tileWidth = (GridWidth - (built - 1) * Gap) / built;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var place = new RectF(i % built * (tileWidth + Gap), i / built * (TileHeight + Gap), tileWidth, TileHeight);
            var button = HubTileLayout.Add(grid, tile, place);
            if (tile.Screen is { } screen) button.OnClick.AddListener(() => root.Root!.Screens.Open(screen));
            else if (tile.Overlay is { } overlay) button.OnClick.AddListener(overlay(hub));
        }
        return root;
    }
}
