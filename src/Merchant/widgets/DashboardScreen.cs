using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Layout;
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

    private const float Margin = 32, Gap = 16, BodyTop = 104;

    /// <summary>The size of every card: two columns fit an 800-unit window, five a wide one.</summary>
    public const float CardWidth = 352, CardHeight = 300;

    private const int MaxColumns = 5;

    // The shorter cards' parts sit this much lower, so they fill the card's height evenly.
    private const float Lower = 48;

    /// <summary>Builds the screen; <paramref name="device"/> gives the clock and the random draws.</summary>
    public static Element Build(IDeviceServices device)
    {
        var root = NewScreen(ScreenNames.Dashboard);
        root.Header("Dashboard");
        var clock = root.Text("Clock", WayBackPlace.X - Theme.Spacing - 440, 0, 440, 88, "", Theme.FontBody, TextAlignment.Right, Theme.OnPrimary);
        clock.Element.HoldRight();
        root.Add(new GetTime(device) { text = clock });
        root.WayBack("BackButton", "Main", () => root.Root!.Screens.Open(ScreenNames.Main));

        // The cards wrap into as many columns as fit, in a body below the header that scrolls; each
        // card keeps its own size, so what is in it never crowds.
        float bodyWidth = BuildSize.X - 2 * Margin;
        var body = root.AddChild("Body").Place(Margin, BodyTop, bodyWidth, BuildSize.Y - BodyTop);
        body.Stretch(Margin, BodyTop, Margin, 0);
        var list = body.Add(new ListContainer { Padding = 0, Spacing = 0, ScrollStep = 40, FollowsFocus = true });
        root.AddChild("ScrollBar").Place(BuildSize.X - Margin + 11, BodyTop, 10, BuildSize.Y - BodyTop - Gap)
            .HoldRight().StretchY(BodyTop, Gap).Add(new ScrollBar { List = list });
        root.Add(new PageKeys { List = list });
        var cards = body.AddChild("Cards").Place(0, 0, bodyWidth, 0);
        var grid = cards.Add(new WrapGrid
        {
            MinColumnWidth = CardWidth, MaxColumns = MaxColumns, Gap = Gap, RowHeight = CardHeight, FitContent = true,
            Padding = new Thickness(0, 0, 0, Gap),
        });
        cards.Add(new CardColumns { Grid = grid, ColumnWidth = CardWidth });

        ProductShares(Tile(cards, "Products"));
        CategoryShares(Tile(cards, "Categories"));
        ChannelShares(Tile(cards, "Channels"));
        Goals(Tile(cards, "Goals"));
        Activity(Tile(cards, "Activity"));
        Live(Tile(cards, "Live"), device);
        WeeklySales(Tile(cards, "Week"));
        Sync(Tile(cards, "Sync"), device);
        Discount(Tile(cards, "Discount"));
        Highlights(Tile(cards, "Highlights"), device);
        return root;
    }

    // A dashboard card: raised by its shadow alone, without an outline, which under software GL would
    // cost a second fill of every card.
    private static Element Tile(Element cards, string name)
    {
        var card = cards.AddChild(name).Place(0, 0, CardWidth, CardHeight);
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
