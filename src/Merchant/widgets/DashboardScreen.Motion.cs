/*
 * Fills three dashboard cards whose parts move or react: sync progress, a discount slider, and
 * highlights with an orbiting badge, a toast and icon buttons. Each method builds its elements
 * first, then attaches the components that animate them or listen to their events. The device
 * services are passed on to the components that take them. Within an element the order matters
 * where one component is looked up or wired to another, as with the buttons' click handlers.
 */
using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Animation;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Widgets;

public static partial class DashboardScreen
{
    // Background jobs as progress bars, and three small rings of uploads.
    private static void Sync(Element card, IDeviceServices device)
    {
        Title(card, "Sync", device);
        (string Name, string Caption)[] bars =
            [("Catalogue", "Catalogue sync"), ("Images", "Image upload"), ("Backup", "Nightly backup"), ("Prices", "Price check")];
        for (int i = 0; i < bars.Length; i++)
        {
            float y = 46 + i * 28;
            card.Text(bars[i].Name + "Caption", 20, y, 130, 22, bars[i].Caption, Theme.FontSmall - 2, color: Theme.MutedText);
            float barWidth = card.Size.X - 150 - 20;
            // Track and bar share one rectangle, and the track is added first so that the bar is
            // drawn over it.
            var track = card.AddChild(bars[i].Name + "Track").Place(150, y + 6, barWidth, 10);
            track.Add(new Image { Color = Track, CornerRadius = 5, CatchesPointer = false });
            var bar = card.AddChild(bars[i].Name).Place(150, y + 6, barWidth, 10);
            // The first two bars are images filled horizontally, the last two are sliders; each
            // kind needs its own driving components, so reordering the array changes which caption
            // gets which motion.
            if (i < 2)
            {
                bar.Add(new Image { Color = Series[i], FillMethod = FillMethod.Horizontal, CatchesPointer = false });
                if (i == 0) bar.Add(new SimpleProgress(device));
                else bar.Add(new SimpleProgress1 { speed = 0.3f });
            }
            else
            {
                // The slider serves as a display only: without interaction or a handle, the user
                // cannot drag it against the component that runs it.
                bar.Add(new Slider { Interactable = false, ShowHandle = false, FillColor = Series[i] });
                if (i == 2) bar.Add(new SliderRunTo1 { speed = 0.25f });
                else bar.Add(new SliderRunTo1A { speed = 0.4f });
            }
        }
        // The upload rings in a row under the bars, centred.
        float ringsX = (card.Size.X - 2 * 52 - 44) / 2;
        // The row is 2 × 52 + 44 = 148 wide, so a card of 300 starts it at 76; neighbouring rings
        // are 8 apart.
        for (int i = 0; i < 3; i++)
        {
            var place = new RectF(ringsX + i * 52, 180, 44, 44);
            Ring(card, "UploadTrack" + i, place, Track, 7).FillAmount = 1;
            var ring = Ring(card, "Upload" + i, place, Series[i], 7);
            var label = card.Text("Upload" + i + "Value", place.X - 8, place.Y + 52, place.Width + 16, 20, "", Theme.FontSmall - 4,
                TextAlignment.Center, Theme.MutedText);
            // The first ring is handed its image and a fixed speed. CircleSliderA takes the image
            // from its own element and draws its speed when the screen opens, so it must sit on
            // the ring's element, and a speed set here would be overwritten.
            if (i == 0) ring.Element.Add(new CircleSlider { image = ring, progress = label, speed = 0.3f });
            else ring.Element.Add(new CircleSliderA(device) { progress = label });
        }
    }

    // A discount slider whose value shows as a percentage beside it.
    private static void Discount(Element card)
    {
        Title(card, "Weekend discount");
        var value = card.AddChild("DiscountValue").Place(20, 46 + Lower, card.Size.X - 40, 48);
        value.Add(new Label { FontSize = Theme.FontHeader, Color = Theme.Primary, Alignment = TextAlignment.Center });
        var pass = value.Add(new SliderValuePass());
        var slider = card.AddChild("DiscountSlider").Place(20, 104 + Lower, card.Size.X - 40, 32).Add(new Slider { FillColor = Series[1] });
        // Connected before DiscountStart is added, so a change that component makes to the
        // slider's value can already reach the label.
        slider.OnValueChanged.AddListener(pass.UpdateProgress);
        card.Add(new DiscountStart { Slider = slider, Start = 0.15f });
    }

    // A best seller that orbits, a toast that fades and grows, and icon buttons that swell under the pointer.
    private static void Highlights(Element card, IDeviceServices device)
    {
        Title(card, "Highlights", device);
        var centre = new Vector2(84, 100 + Lower);
        Ring(card, "Path", new RectF(centre.X - 46, centre.Y - 46, 92, 92), Track, 3).FillAmount = 1;
        card.AddChild("Sun").Place(centre.X - 16, centre.Y - 16, 32, 32).Add(new Image { Color = Series[2], CornerRadius = 16, CatchesPointer = false });
        var orbit = card.AddChild("Orbit").Place(centre.X, centre.Y, 0, 0);
        orbit.Add(new JustRotate { speed = 40 });
        var marker = orbit.AddChild("Marker").Place(44, 0, 0, 0);
        // The badge is a child of the card, not of the orbit, so the orbit's rotation does not
        // tilt its text; the marker only supplies the place. Its furthest right edge is 84 + 44 +
        // 37 = 165.
        var badge = card.AddChild("BestSeller").Place(0, 0, 74, 24);
        badge.Pivot = new Vector2(0.5f, 0.5f);
        badge.Add(new Image { Color = Series[0], CornerRadius = 12, CatchesPointer = false });
        badge.Text("Text", 0, 0, 74, 24, "Tea", Theme.FontSmall - 2, TextAlignment.Center, Theme.OnPrimary);
        badge.Add(new KeepSize { targetPosition = marker });

        var toast = card.AddChild("Toast").Place(card.Size.X - 16 - 160, 64 + Lower, 160, 36);
        toast.Pivot = new Vector2(0.5f, 0.5f);
        // Position refers to the pivot, so after centring the pivot the toast must move by half
        // its size, (80, 18), to stay where it was placed. The central pivot lets it grow evenly
        // on all sides.
        toast.Position += toast.Size / 2;
        toast.Add(new Panel { Color = Theme.Primary, CornerRadius = 18, BlocksPointer = false });
        toast.Text("Text", 0, 0, 160, 36, "New order!", Theme.FontSmall, TextAlignment.Center, Theme.OnPrimary);
        toast.Add(new AnimationPlayer { Property = AnimatedProperty.Opacity, From = 0.2f, To = 1, Duration = 1.2f });
        toast.Add(new ScaleWithAlpha());

        (string Name, string Glyph)[] icons = [("Refresh", "↻"), ("Export", "⇩"), ("Share", "↗")];
        // Buttons are 48 wide at a step of 58, the last ending 16 from the card's edge. The first
        // starts at the card's width less 180, so the card must be wider than 345 to clear the
        // badge.
        for (int i = 0; i < icons.Length; i++)
        {
            // Clear of the orbiting badge, which swings out to x = 165.
            var button = card.AddChild(icons[i].Name + "Button").Place(card.Size.X - 16 - 48 - (2 - i) * 58, 112 + Lower, 48, 40);
            // Placed at the button's middle with a central pivot, the icon covers the 48 × 40
            // button exactly and swells around its centre.
            var icon = button.AddChild("Icon").Place(24, 20, 48, 40);
            icon.Pivot = new Vector2(0.5f, 0.5f);
            icon.Add(new Label { Text = icons[i].Glyph, FontSize = Theme.FontTitle, Alignment = TextAlignment.Center, Color = Theme.Primary });
            button.Add(new Button { Normal = Track, Hover = Theme.Border, Pressed = Theme.Disabled });
            var pressed = button.Add(new PressedBtn());
            // Require looks the Button up on this element, so it has to be added before this line.
            button.Require<Button>().OnClick.AddListener(pressed.OnClick);
        }
    }
}
