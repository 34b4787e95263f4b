using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// The shop dashboard: how sales split between products, categories and channels, the month's goal
/// and stock level, live activity gauges and counters, the week's sales as a line chart, sync
/// progress, a discount slider and a few lively highlights. The figures are sample values.
/// </summary>
public static partial class DashboardScreen
{
    /// <summary>The colours of the four products, categories or channels a gauge splits into.</summary>
    public static readonly Color[] Series =
        [Color.FromHex("#2F5D62"), Color.FromHex("#E07A5F"), Color.FromHex("#F2CC8F"), Color.FromHex("#81B29A")];

    private static readonly Color Track = Color.FromHex("#E7E3DC");

    private const float Margin = 32, Gap = 16;

    /// <summary>Builds the screen; <paramref name="device"/> gives the clock and the random draws.</summary>
    public static Element Build(IDeviceServices device)
    {
        var root = NewScreen(ScreenNames.Dashboard);
        root.Header("Dashboard");
        var clock = root.Text("Clock", WayBackPlace.X - Theme.Spacing - 440, 0, 440, 88, "", Theme.FontBody, TextAlignment.Right, Theme.OnPrimary);
        clock.Element.HoldRight();
        root.Add(new GetTime(device) { text = clock });
        root.WayBack("BackButton", "Main", () => root.Root!.Screens.Open(ScreenNames.Main));

        float w4 = (BuildSize.X - 2 * Margin - 3 * Gap) / 4;
        const float rowA = 104, rowB = 420, rowC = 620;
        ProductShares(Tile(root, "Products", Margin, rowA, w4, 300));
        CategoryShares(Tile(root, "Categories", Margin + (w4 + Gap), rowA, w4, 300));
        ChannelShares(Tile(root, "Channels", Margin + 2 * (w4 + Gap), rowA, w4, 300));
        Goals(Tile(root, "Goals", Margin + 3 * (w4 + Gap), rowA, w4, 300));

        Activity(Tile(root, "Activity", Margin, rowB, 380, 184));
        Live(Tile(root, "Live", Margin + 380 + Gap, rowB, 300, 184), device);
        WeeklySales(Tile(root, "Week", Margin + 380 + 300 + 2 * Gap, rowB, BuildSize.X - 2 * Margin - 680 - 2 * Gap, 184));

        Sync(Tile(root, "Sync", Margin, rowC, 500, 164), device);
        Discount(Tile(root, "Discount", Margin + 500 + Gap, rowC, 300, 164));
        Highlights(Tile(root, "Highlights", Margin + 800 + 2 * Gap, rowC, BuildSize.X - 2 * Margin - 800 - 2 * Gap, 164), device);
        // Every card keeps its share of the window below the header, its parts their shares of the card.
        foreach (var name in (string[])["Products", "Categories", "Channels", "Goals", "Activity", "Live", "Week", "Sync", "Discount", "Highlights"])
            root.Child(name)!.HoldShareOfBody(Margin, scaleGroups: true);
        return root;
    }

    // A dashboard card: raised by its shadow alone, without an outline, which under software GL would
    // cost a second fill of every card.
    private static Element Tile(Element root, string name, float x, float y, float w, float h)
    {
        var card = root.AddChild(name).Place(x, y, w, h);
        card.Add(new Panel { Shadow = true });
        return card;
    }

    // A card's title line, and a "live" pill beside it that pulses once its animation is started.
    private static void Title(Element card, string title, IDeviceServices? pulseAfterRandomDelay = null)
    {
        card.Text("Title", 20, 12, card.Size.X - 40, 28, title, Theme.FontBody, color: Theme.Text);
        if (pulseAfterRandomDelay == null) return;
        var pill = card.AddChild("Live").Place(card.Size.X - 20 - 56, 16, 56, 22);
        pill.Pivot = new Vector2(0.5f, 0.5f);
        pill.Position += pill.Size / 2;
        pill.Add(new Image { Color = Series[1], CornerRadius = 11, CatchesPointer = false });
        pill.Add(new Toolkit.Animation.AnimationPlayer { From = 1, To = 1.15f, Duration = 0.6f });
        pill.Add(new RandomEnableAnimator(pulseAfterRandomDelay));
        pill.Text("Text", 0, 0, 56, 22, "LIVE", Theme.FontSmall - 3, TextAlignment.Center, Theme.OnPrimary);
    }

    // A coloured dot, a name and a value label in one legend row; returns the value label.
    private static Label LegendRow(Element card, string name, int index, float x, float y, float width)
    {
        var dot = card.AddChild(name + "Dot").Place(x, y + 6, 12, 12);
        dot.Add(new Image { Color = Series[index], CornerRadius = 6, CatchesPointer = false });
        card.Text(name + "Name", x + 20, y, width - 100, 24, name, Theme.FontSmall, color: Theme.Text);
        return card.Text(name + "Share", x + width - 90, y, 90, 24, "", Theme.FontSmall, TextAlignment.Right, Theme.MutedText);
    }

    // A ring segment (or the track under the segments): a radial ring fill turning about its centre.
    private static Image Ring(Element parent, string name, RectF place, Color color, float width)
    {
        var e = parent.AddChild(name).Place(place.X + place.Width / 2, place.Y + place.Height / 2, place.Width, place.Height);
        e.Pivot = new Vector2(0.5f, 0.5f);
        return e.Add(new Image
        {
            Color = color, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, RingWidth = width, CatchesPointer = false,
        });
    }
}
