/*
 * Fills four dashboard cards that show proportions: products as a stacked column, categories and
 * channels as rings, and goals as a rising hill and a wave in a tube. Each method lays out the
 * shapes and texts, then hands them with constant figures to one component per diagram, which does
 * the showing. A share's number, shape and legend row must be passed in matching positions, and
 * its Series index ties the colours together.
 */
using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Widgets;

public static partial class DashboardScreen
{
    // Four products as one stacked column: the bars are laid out 380 × 400 and shown at a fraction of that.
    private static void ProductShares(Element card)
    {
        Title(card, "Sales by product");
        var column = card.AddChild("Column").Place(24, 56, 380, 400);
        // On the card the column measures 380 × 0.3 = 114 by 400 × 0.5 = 200, so it ends at x =
        // 138, clear of the legend at 156.
        column.Scale = new Vector3(0.3f, 0.5f, 1);
        Element Bar(string name, int series, float height)
        {
            var bar = column.AddChild(name).Place(0, 400, 380, height);
            // With the pivot at the bottom left and y at 400, a bar stands on the column's floor
            // and a greater height extends it upwards.
            bar.Pivot = new Vector2(0, 1);
            bar.Add(new Image { Color = Series[series], CornerRadius = 10, CatchesPointer = false });
            return bar;
        }
        // The whole first, then each cumulative bar over it, so every product shows as its own band.
        var d = Bar("d", 3, 400);
        // These three start flat, while d already spans the column. For shares of 42, 27, 18 and
        // 13 the cumulative heights are 168, 276, 348 and 400, so the taller bars must lie behind.
        var c = Bar("c", 2, 0);
        var b = Bar("b", 1, 0);
        var a = Bar("a", 0, 0);
        float x = 156, w = card.Size.X - x - 20;
        card.Add(new FourPercent
        {
            no1 = 42, no2 = 27, no3 = 18, no4 = 13, a = a, b = b, c = c, d = d,
            t1 = LegendRow(card, "Tea", 0, x, 84, w), t2 = LegendRow(card, "Coffee", 1, x, 128, w),
            t3 = LegendRow(card, "Cocoa", 2, x, 172, w), t4 = LegendRow(card, "Gifts", 3, x, 216, w),
        });
    }

    private static void CategoryShares(Element card)
    {
        Title(card, "Sales by category");
        var ring = new RectF((card.Size.X - 150) / 2, 50, 150, 150);
        Ring(card, "Track", ring, Track, 24).FillAmount = 1;
        // The three rings share the track's rectangle, so later ones are drawn over earlier ones
        // wherever their arcs overlap.
        var a = Ring(card, "a", ring, Series[0], 24);
        var b = Ring(card, "b", ring, Series[1], 24);
        var c = Ring(card, "c", ring, Series[2], 24);
        float w = card.Size.X - 40;
        // The figures add up to 4, not 100: as parts of that sum they are 50, 25 and 25 %.
        card.Add(new ThreePercent
        {
            no1 = 2, no2 = 1, no3 = 1, a = a, b = b, c = c,
            t1 = LegendRow(card, "Drinks", 0, 20, 212, w), t2 = LegendRow(card, "Snacks", 1, 20, 238, w),
            t3 = LegendRow(card, "Boxes", 2, 20, 264, w),
        });
    }

    private static void ChannelShares(Element card)
    {
        Title(card, "Sales by channel");
        // Smaller than the category ring and ending at 180, which lets the legend start at 190 and
        // hold a fourth row at the same step of 26.
        var ring = new RectF((card.Size.X - 132) / 2, 48, 132, 132);
        Ring(card, "Track", ring, Track, 20).FillAmount = 1;
        var a = Ring(card, "a", ring, Series[0], 20);
        var b = Ring(card, "b", ring, Series[1], 20);
        var c = Ring(card, "c", ring, Series[2], 20);
        var d = Ring(card, "d", ring, Series[3], 20);
        float w = card.Size.X - 40;
        // Here the sum is 16, so the parts are 50, 25, 12.5 and 12.5 %.
        card.Add(new FourCirclePercent
        {
            no1 = 8, no2 = 4, no3 = 2, no4 = 2, a = a, b = b, c = c, d = d,
            t1 = LegendRow(card, "Shop", 0, 20, 190, w), t2 = LegendRow(card, "Market", 1, 20, 216, w),
            t3 = LegendRow(card, "Social", 2, 20, 242, w), t4 = LegendRow(card, "Phone", 3, 20, 268, w),
        });
    }

    // The month's goal as a hill that rises with it, and the stock level as a wave in a tube.
    private static void Goals(Element card)
    {
        Title(card, "Goals");
        var hillBase = card.AddChild("HillBase").Place(20, 60, 120, 180);
        hillBase.Add(new Image { Color = Track, CornerRadius = 12, CatchesPointer = false });
        var hill = hillBase.AddChild("Hill").Place(0, 180, 120, 180);
        // The bottom pivot keeps the hill's foot on the base's floor at 180 when its height
        // changes.
        hill.Pivot = new Vector2(0, 1);
        hill.Add(new Image { Color = Series[0], CornerRadius = 12, CatchesPointer = false });
        var goal = card.Text("GoalValue", 20, 244, 120, 28, "", Theme.FontTitle, TextAlignment.Center, Theme.Primary);
        card.Text("GoalCaption", 20, 270, 120, 20, "% of month", Theme.FontSmall - 2, TextAlignment.Center, Theme.MutedText);
        card.Add(new HillPercent { no1 = 72, a = hill, t1 = goal });

        float tx = card.Size.X - 20 - 120;
        var tube = card.AddChild("Tube").Place(tx, 60, 120, 180);
        tube.Add(new Image { Color = Track, CornerRadius = 12, CatchesPointer = false });
        // Two markers without size give the wave's lowest and highest places on the tube's centre
        // line. 64 hundredths of the way up is y = 180 - 115.2 = 64.8.
        var start = tube.AddChild("Empty").Place(60, 180, 0, 0);
        var end = tube.AddChild("Full").Place(60, 0, 0, 0);
        var wave = tube.AddChild("Wave").Place(60, 180, 120, 12);
        // The central pivot puts the wave's middle, not its corner, on the Empty marker, where it
        // starts.
        wave.Pivot = new Vector2(0.5f, 0.5f);
        wave.Add(new Image { Color = Series[3], CornerRadius = 6, CatchesPointer = false });
        var level = card.Text("StockValue", tx, 244, 120, 28, "", Theme.FontTitle, TextAlignment.Center, Theme.Primary);
        card.Text("StockCaption", tx, 270, 120, 20, "stock level", Theme.FontSmall - 2, TextAlignment.Center, Theme.MutedText);
        card.Add(new Wavecircle { no1 = 64, wave = wave, s = start, e = end, theText = level });
    }
}
