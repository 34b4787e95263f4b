using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Shell;

/// <summary>Lays out one tile of "Main": a raised, clickable card with the tool's icon, title and line.</summary>
public static class HubTileLayout
{
    /// <summary>
    /// Adds the tile to the grid at <paramref name="place"/> and returns its button. Its parts follow
    /// the tile's size: the icon stays centred down its left side, the title and line keep their
    /// shares of its height and stretch with its width.
    /// </summary>
    public static Button Add(Element grid, HubTile tile, RectF place)
    {
        var e = grid.AddChild(tile.Name).Place(place.X, place.Y, place.Width, place.Height);
        // The panel draws only the shadow; the button's face covers the rest and changes under the pointer.
        e.Add(new Panel { Color = Color.Transparent, Shadow = true, BlocksPointer = false });
        var button = e.Add(new Button { Normal = Theme.Surface, Hover = Theme.Field, Pressed = Theme.Border });
        e.AddChild("Icon").Place(24, (place.Height - 72) / 2, 72, 72).Add(new HubIconGlyph { Icon = tile.Icon })
            .Element.Attached(null, Attach.Around());
        float textX = 120, textWidth = place.Width - textX - 20, h = place.Height;
        e.Text("Title", textX, 24, textWidth, 32, tile.Title, Theme.FontBody + 2, color: Theme.Text)
            .Element.Attached(Attach.Stretch(textX, 20), new Attach(24 / h, 56 / h, 0, 0));
        var line = e.Text("Line", textX, 60, textWidth, 48, tile.Line, Theme.FontSmall, color: Theme.MutedText, wrap: true);
        line.Element.Attached(Attach.Stretch(textX, 20), new Attach(60 / h, 108 / h, 0, 0));
        line.CenterVertically = false;
        return button;
    }
}
