using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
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
    /// <summary>Columns of the tile grid.</summary>
    public const int Columns = 3;

    private const float GridX = 80, GridY = 196, GridWidth = 1120, TileHeight = 128, Gap = 24;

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
        root.Text("SignedInAs", nameRight - 600, 12, 600, 24, "Signed in as", Theme.FontSmall, TextAlignment.Right, Theme.OnPrimary);
        var user = root.Text("UserTX", nameRight - 600, 36, 600, 44, "", Theme.FontTitle, TextAlignment.Right, Theme.OnPrimary);
        root.Add(new MainControl(settings) { UserTX = user });
        // The merchant's way out sits where every screen has its way back; Escape takes it.
        var signOutButton = root.WayBack("SignOutButton", "Sign out", null);
        signOut?.Invoke(root, signOutButton);

        root.Text("Heading", GridX, 124, GridWidth, 44, "What would you like to do?", Theme.FontTitle);
        var grid = root.AddChild("Tools").Place(GridX, GridY, GridWidth, Theme.CanvasHeight - GridY - Gap);
        // Tab reaches each tile in turn; the arrows move through the grid.
        grid.Add(new FocusGrid());
        var hub = new HubContext(root, user);
        float tileWidth = (GridWidth - (Columns - 1) * Gap) / Columns;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var place = new RectF(i % Columns * (tileWidth + Gap), i / Columns * (TileHeight + Gap), tileWidth, TileHeight);
            var button = HubTileLayout.Add(grid, tile, place);
            if (tile.Screen is { } screen) button.OnClick.AddListener(() => root.Root!.Screens.Open(screen));
            else if (tile.Overlay is { } overlay) button.OnClick.AddListener(overlay(hub));
        }
        return root;
    }
}
