using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Theming;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

/// <summary>
/// Short forms for laying out screens on the reference canvas: each adds a named child with one
/// widget styled by the theme and returns the widget.
/// </summary>
public static class ScreenKit
{
    /// <summary>The theme every screen is laid out with.</summary>
    public static Theme Theme => Theme.Default;

    /// <summary>A screen root covering the canvas, with the background colour.</summary>
    public static Element NewScreen(string name)
    {
        var root = new Element(name).Place(0, 0, Theme.CanvasWidth, Theme.CanvasHeight);
        root.Add(new Panel { Color = Theme.Background, CornerRadius = 0, BlocksPointer = false });
        return root;
    }

    /// <summary>A header bar across the top of the screen with a title.</summary>
    public static Label Header(this Element parent, string title)
    {
        var bar = parent.AddChild("Header").Place(0, 0, Theme.CanvasWidth, 88);
        bar.Add(new Panel { Color = Theme.Primary, CornerRadius = 0 });
        return bar.Text("Title", Theme.SpacingLarge, 0, 800, 88, title, Theme.FontHeader, color: Theme.OnPrimary);
    }

    /// <summary>A rounded card with a soft shadow.</summary>
    public static Element Card(this Element parent, string name, float x, float y, float w, float h)
    {
        var card = parent.AddChild(name).Place(x, y, w, h);
        card.Add(new Panel { Border = Theme.Border, Shadow = true });
        return card;
    }

    /// <summary>A label.</summary>
    public static Label Text(this Element parent, string name, float x, float y, float w, float h, string text,
        float? size = null, TextAlignment align = TextAlignment.Left, Color? color = null, bool wrap = false) =>
        parent.AddChild(name).Place(x, y, w, h).Add(new Label
        {
            Text = text, FontSize = size, Alignment = align, Color = color, Wrap = wrap,
        });

    /// <summary>A button with a centred caption; <paramref name="onClick"/> is bound to its click.</summary>
    public static Button Button(this Element parent, string name, float x, float y, float w, float h, string caption,
        Action? onClick = null)
    {
        var e = parent.AddChild(name).Place(x, y, w, h);
        var button = e.Add(new Button());
        e.Text("Text", 0, 0, w, h, caption, Theme.FontBody, TextAlignment.Center, Theme.OnPrimary);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A single-line text field.</summary>
    public static TextField Field(this Element parent, string name, float x, float y, float w, float h,
        string placeholder = "", bool password = false) =>
        parent.AddChild(name).Place(x, y, w, h).Add(new TextField { Placeholder = placeholder, IsPassword = password });

    /// <summary>A caption above a field, and the field.</summary>
    public static TextField LabelledField(this Element parent, string name, float x, float y, float w, string caption,
        string placeholder = "", bool password = false)
    {
        parent.Text(name + "Caption", x, y, w, 24, caption, Theme.FontSmall, color: Theme.MutedText);
        return parent.Field(name, x, y + 26, w, 44, placeholder, password);
    }

    /// <summary>An on/off switch with a caption to its right.</summary>
    public static Toggle Switch(this Element parent, string name, float x, float y, float w, string caption)
    {
        var e = parent.AddChild(name).Place(x, y, w, 32);
        var toggle = e.Add(new Toggle());
        e.Text("Text", 40, 0, w - 40, 32, caption, Theme.FontSmall);
        return toggle;
    }

    /// <summary>A read-only bar showing a value from 0 to 1.</summary>
    public static Slider Bar(this Element parent, string name, float x, float y, float w, float h) =>
        parent.AddChild(name).Place(x, y, w, h).Add(new Slider { Interactable = false, ShowHandle = false });

    /// <summary>A text link: a button drawn as its caption only.</summary>
    public static Button Link(this Element parent, string name, float x, float y, float w, string caption, Action onClick)
    {
        var button = parent.Button(name, x, y, w, 32, caption, onClick);
        button.Normal = Color.Transparent;
        button.Hover = Theme.Field;
        button.Pressed = Theme.Border;
        button.Element.Child("Text")!.Require<Label>().Color = Theme.Primary;
        return button;
    }

    /// <summary>Where every screen's way back sits: the right end of the header bar (on the sign-in screens, the same place above the card).</summary>
    public static readonly RectF WayBackPlace = new(1048, 22, 200, 44);

    /// <summary>
    /// The screen's way back (back to "Main", sign out, back to the sign-in), always at
    /// <see cref="WayBackPlace"/>, drawn for the header bar or, with <paramref name="onHeader"/> false,
    /// as a link on the background. Escape that no panel, dropdown or form takes presses it.
    /// </summary>
    public static Button WayBack(this Element root, string name, string caption, Action? go, bool onHeader = true)
    {
        var p = WayBackPlace;
        var button = root.Button(name, p.X, p.Y, p.Width, p.Height, caption, go);
        button.Normal = onHeader ? Theme.PrimaryPressed : Color.Transparent;
        button.Hover = onHeader ? Theme.PrimaryHover : Theme.Field;
        button.Pressed = onHeader ? Theme.Primary : Theme.Border;
        if (!onHeader) button.Element.Child("Text")!.Require<Label>().Color = Theme.Primary;
        root.Add(new Tallora.Toolkit.Widgets.WayBack { Button = button });
        return button;
    }

    /// <summary>The brand column down the left of the sign-in screens: a name and a tagline.</summary>
    public static Element Brand(this Element root, string name, float nameY, string tagline)
    {
        var brand = root.AddChild("Brand").Place(0, 0, 520, Theme.CanvasHeight);
        brand.Add(new Panel { Color = Theme.Primary, CornerRadius = 0 });
        brand.Text("Name", 60, nameY, 400, 60, name, Theme.FontHeader, color: Theme.OnPrimary);
        brand.Text("Tagline", 60, nameY + 70, 400, 90, tagline, Theme.FontBody, color: Theme.OnPrimary, wrap: true);
        return brand;
    }
}
