/*
 * Builds a screen whose widgets are wired to each other by lambdas alone: the button copies the
 * field's text into the label, and the slider sets the gauge's fill.
 */
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Shell;

/// <summary>A screen that shows the toolkit at work: type a text, press the button, and it is echoed.</summary>
public static class DemoScreen
{
    /// <summary>Builds the screen.</summary>
    public static Element Build()
    {
        var root = NewScreen(ScreenNames.Demo);
        root.Header("Toolkit demo");
        // The screen manager is looked up when the button is pressed, not while the tree is being
        // built.
        root.WayBack("Back", "‹ Back to Main", () => root.Root!.Screens.Open(ScreenNames.Main));
        var card = root.Card("Card", 240, 140, 800, 560);
        var input = card.LabelledField("Input", 32, 32, 736, "Type something", "Şişli, Ğüzel İçöü ışık…");
        var echo = card.Text("Echo", 32, 220, 736, 48, "", Theme.FontTitle);
        card.Button("Show", 32, 130, 200, 56, "Show", () => echo.Text = input.Text);
        var gauge = card.AddChild("Gauge").Place(32, 300, 200, 200);
        gauge.Add(new Image { Color = Theme.Primary, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.65f });
        var slider = card.AddChild("Slider").Place(280, 380, 400, 32).Add(new Slider { Value = 0.65f });
        // Added after the slider got its 0.65, so that value never reaches the gauge through here;
        // the gauge sets the same number itself, and the two must be changed together.
        slider.OnValueChanged.AddListener(v => gauge.Require<Image>().FillAmount = v);
        card.Switch("Switch", 280, 440, 400, "A switch");
        card.Body();
        return root;
    }
}
