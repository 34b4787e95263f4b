/*
 * Fills three dashboard cards: two needle gauges, a set of running counters and a line chart of
 * the week's sales. Activity, Live and WeeklySales each place their elements on the card they are
 * given, and add the components that drive those elements once the parts they need exist. Needle
 * serves Activity alone and hands back the element to rotate. The sales figures and speeds are
 * constants here, so no data is loaded while the cards are built.
 */
using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Widgets;

public static partial class DashboardScreen
{
    // Two activity gauges with needles: orders (a 10–90 % sweep) and visits (a half ring).
    private static void Activity(Element card)
    {
        Title(card, "Activity");
        // Rings and needle share this rectangle, which keeps them concentric. Its centre lies 56
        // units down and the needle's hub reaches 63, so the value text at 64 starts just below
        // the hub.
        var orders = new RectF(24, 46 + Lower, 112, 112);
        Ring(card, "OrdersTrack", orders, Track, 16).FillAmount = 1;
        var ordersFill = Ring(card, "OrdersFill", orders, Series[1], 16);
        ordersFill.FillOrigin = FillOrigin.Bottom;
        var ordersNeedle = Needle(card, "OrdersNeedle", orders, 34);
        var ordersText = card.Text("OrdersValue", orders.X, orders.Y + 64, orders.Width, 26, "", Theme.FontBody, TextAlignment.Center);
        card.Text("OrdersCaption", orders.X, orders.Bottom + 2, orders.Width, 20, "orders / hour", Theme.FontSmall - 2, TextAlignment.Center, Theme.MutedText);
        card.Add(new OilGauge { image = ordersFill, progress = ordersText, oilOilGaugePivot = ordersNeedle, speed = 0.35f });

        var visits = new RectF(card.Size.X - 24 - 150, 52 + Lower, 150, 150);
        var track = Ring(card, "VisitsTrack", visits, Track, 18);
        track.FillOrigin = FillOrigin.Left;
        // Track and fill need the same arc and origin; otherwise a full fill would not cover the
        // track's half ring.
        track.RingArc = 180;
        track.FillAmount = 1;
        var visitsFill = Ring(card, "VisitsFill", visits, Series[0], 18);
        visitsFill.FillOrigin = FillOrigin.Left;
        visitsFill.RingArc = 180;
        var visitsNeedle = Needle(card, "VisitsNeedle", visits, 58);
        // The half ring leaves the lower part free: the centre is at 75, the hub ends at 82, and
        // the value (86) and caption (110) follow.
        var visitsText = card.Text("VisitsValue", visits.X, visits.Y + 86, visits.Width, 28, "", Theme.FontBody, TextAlignment.Center);
        card.Text("VisitsCaption", visits.X, visits.Y + 110, visits.Width, 20, "visits / min", Theme.FontSmall - 2, TextAlignment.Center, Theme.MutedText);
        card.Add(new OilGauge1 { image = visitsFill, progress = visitsText, oilOilGaugePivot = visitsNeedle, speed = 0.2f });
    }

    // A needle on a pivot at the centre of a gauge; rotation 0 points straight up.
    private static Element Needle(Element card, string name, RectF gauge, float length)
    {
        // The pivot has no size, so turning it swings its children around the gauge's centre; for
        // the orders gauge that is x = 24 + 56 = 80.
        var pivot = card.AddChild(name).Place(gauge.X + gauge.Width / 2, gauge.Y + gauge.Height / 2, 0, 0);
        // Y grows downwards, so a top of -length with a height of length puts the hand's foot on
        // the pivot and its tip above it.
        var hand = pivot.AddChild("Hand").Place(-2.5f, -length, 5, length);
        hand.Add(new Image { Color = Theme.Text, CornerRadius = 2.5f, CatchesPointer = false });
        var hub = pivot.AddChild("Hub").Place(-7, -7, 14, 14);
        hub.Add(new Image { Color = Theme.Text, CornerRadius = 7, CatchesPointer = false });
        return pivot;
    }

    // Counters: visitors counting up, an odometer of random digits, and a basket value.
    private static void Live(Element card, IDeviceServices device)
    {
        Title(card, "Live", device);
        card.Text("VisitorsCaption", 20, 48 + Lower, 120, 20, "visitors today", Theme.FontSmall - 2, color: Theme.MutedText);
        var visitors = card.Text("Visitors", 20, 66 + Lower, 120, 44, "0", Theme.FontHeader, color: Theme.Primary);
        card.Add(new RunningNumber { progress = visitors, targetNum = 30, timeCost = 3 });

        card.Text("OrdersCaption", 160, 48 + Lower, 120, 20, "order number", Theme.FontSmall - 2, color: Theme.MutedText);
        for (int i = 0; i < 3; i++)
        {
            // Tiles are 34 wide at a step of 40, so they start at 160, 200 and 240 with gaps of 6.
            var digit = card.AddChild("Digit" + i).Place(160 + i * 40, 68 + Lower, 34, 44);
            digit.Add(new Image { Color = Theme.Primary, CornerRadius = 6, CatchesPointer = false });
            digit.Add(new Label { Alignment = TextAlignment.Center, FontSize = Theme.FontTitle, Color = Theme.OnPrimary });
            // Unlike RunningNumber above, this component is handed no label, so keep the Label on
            // the same element.
            digit.Add(new RandomNumber(device));
        }

        card.Text("BasketCaption", 20, 120 + Lower, 260, 20, "basket value (TL)", Theme.FontSmall - 2, color: Theme.MutedText);
        var basket = card.AddChild("Basket").Place(20, 138 + Lower, 260, 36);
        basket.Add(new Label { FontSize = Theme.FontTitle, Color = Theme.Text });
        basket.Add(new RandomNumberPro(device) { min = 40, Max = 999 });
    }

    // The week's sales: seven points anchored at the chart's bottom-left corner, joined by lines.
    // The chart is laid out ten times larger and shown at a tenth, so the 50-unit lines are 5 pixels thick.
    private static void WeeklySales(Element card)
    {
        Title(card, "This week");
        // 28 units stay free on either side; of the 110 taken from the height, 52 lie above the
        // chart and 58 below, where the day names go.
        float width = card.Size.X - 56, height = card.Size.Y - 110;
        var frame = card.AddChild("Chart").Place(28, 52, width, height);
        for (int g = 0; g <= 2; g++)
            frame.AddChild("Grid" + g).Place(0, g * height / 2, width, 1).Add(new Image { Color = Track, CatchesPointer = false });
        var chart = frame.AddChild("Points").Place(0, 0, width * 10, height * 10);
        chart.Scale = new Vector3(0.1f, 0.1f, 1);
        var line = chart.AddChild("Line").Place(0, 0, 0, 50);
        line.Pivot = new Vector2(0, 0.5f);
        line.Add(new Image { Color = Series[1], CornerRadius = 25, CatchesPointer = false });
        // This line is only the pattern handed to LineChart, so it is kept out of view itself.
        line.Active = false;

        // Both arrays are read by the same index, so they need equal lengths. At least two days
        // are needed too, as the spacing below divides by the count less one.
        float[] sales = [42, 55, 48, 70, 64, 88, 76];
        string[] days = ["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"];
        var points = new List<Element>();
        for (int i = 0; i < sales.Length; i++)
        {
            float x = i * (width * 10) / (sales.Length - 1);
            // Negative y goes up from the bottom anchor, and 100 is the chart's full height. With
            // a height of 200, sales of 42 give -840, shown as 84 units above the base.
            var point = chart.AddChild(days[i]).Place(x, -sales[i] / 100 * height * 10, 0, 0);
            point.Anchor = new Vector2(0, 1);
            point.AddChild("Dot").Place(-45, -45, 90, 90).Add(new Image { Color = Series[0], CornerRadius = 45, CatchesPointer = false });
            points.Add(point);
            // The label sits on the unscaled card, so x is divided by ten, moved by the frame's 28
            // and shifted back by half the label's width. With a width of 300, Thursday gives 28 +
            // 150 - 20 = 158.
            card.Text(days[i] + "Label", 28 + x / 10 - 20, 52 + height + 4, 40, 18, days[i], Theme.FontSmall - 4, TextAlignment.Center, Theme.MutedText);
        }
        chart.Add(new LineChart { allPoint = points, linePrefab = line });
    }
}
