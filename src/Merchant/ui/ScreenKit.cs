using System.Numerics;
using Tallora.Toolkit;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Theming;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

/// <summary>
/// Short forms for laying out screens: each adds a named child with one widget styled by the theme
/// and returns the widget. A screen is built at <see cref="BuildSize"/> and takes the window's size
/// when it opens; what is attached to its edges (<see cref="Element.StretchX"/>,
/// <see cref="Element.HoldRight"/>, …) follows, the rest keeps its place.
/// </summary>
public static partial class ScreenKit
{
    /// <summary>The theme every screen is laid out with.</summary>
    public static Theme Theme => Theme.Default;

    /// <summary>The size screens are built at, in window units; they take the window's size when they open.</summary>
    public static readonly Vector2 BuildSize = UiRoot.DefaultSize;

    /// <summary>Height of the header bar.</summary>
    public const float HeaderHeight = 88;

    /// <summary>Distance of the way back from the right edge of the window.</summary>
    public const float WayBackRight = 32;

    /// <summary>A screen root with the background colour; it takes the window's size when it opens.</summary>
    public static Element NewScreen(string name)
    {
        var root = new Element(name).Place(0, 0, BuildSize.X, BuildSize.Y);
        root.Add(new Panel { Color = Theme.Background, CornerRadius = 0, BlocksPointer = false });
        return root;
    }

    /// <summary>A header bar across the top of the screen with a title.</summary>
    public static Label Header(this Element parent, string title)
    {
        var bar = parent.AddChild("Header").Place(0, 0, parent.Size.X, HeaderHeight).StretchX();
        bar.Add(new Panel { Color = Theme.Primary, CornerRadius = 0 });
        // The title keeps clear of the way back (and what sits beside it) however narrow the window.
        return bar.Text("Title", Theme.SpacingLarge, 0, 800, HeaderHeight, title, Theme.FontHeader, color: Theme.OnPrimary);
    }

    /// <summary>
    /// A full-window layer over <paramref name="parent"/> (a modal window's scrim, say) that keeps
    /// covering it as the window resizes.
    /// </summary>
    public static Element Cover(this Element parent, string name) =>
        parent.AddChild(name).Place(0, 0, parent.Size.X, parent.Size.Y).Stretch();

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
        // The caption fills the button at whatever size it comes to.
        e.Text("Text", 0, 0, w, h, caption, Theme.FontBody, TextAlignment.Center, Theme.OnPrimary).Element.Stretch();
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
        e.Text("Text", 40, 0, w - 40, 32, caption, Theme.FontSmall).Element.StretchX(40, 0);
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

    /// <summary>
    /// Where every screen's way back sits on a screen of <see cref="BuildSize"/>: the right end of the
    /// header bar (on the sign-in screens, the same place above the card). It keeps
    /// <see cref="WayBackRight"/> from the right edge at any width.
    /// </summary>
    public static readonly RectF WayBackPlace = new(BuildSize.X - WayBackRight - 200, 22, 200, 44);

    /// <summary>
    /// The screen's way back (back to "Main", sign out, back to the sign-in), always at
    /// <see cref="WayBackPlace"/>, drawn for the header bar or, with <paramref name="onHeader"/> false,
    /// as a link on the background. Escape that no panel, dropdown or form takes presses it.
    /// </summary>
    public static Button WayBack(this Element root, string name, string caption, Action? go, bool onHeader = true)
    {
        var p = WayBackPlace;
        var button = root.Button(name, p.X, p.Y, p.Width, p.Height, caption, go);
        button.Element.PinRight(WayBackRight);
        button.Normal = onHeader ? Theme.PrimaryPressed : Color.Transparent;
        button.Hover = onHeader ? Theme.PrimaryHover : Theme.Field;
        button.Pressed = onHeader ? Theme.Primary : Theme.Border;
        if (!onHeader) button.Element.Child("Text")!.Require<Label>().Color = Theme.Primary;
        root.Add(new Tallora.Toolkit.Widgets.WayBack { Button = button });
        return button;
    }

    /// <summary>
    /// The brand column down the left of the sign-in screens, from the top of the window to its
    /// bottom: a name and a tagline, which keep their height in it at <paramref name="nameY"/>'s
    /// share of the column's height.
    /// </summary>
    public static Element Brand(this Element root, string name, float nameY, string tagline)
    {
        var brand = root.AddChild("Brand").Place(0, 0, BrandWidth, root.Size.Y)
            .Attached(new Attach(0, BrandShare, 0, 0), Attach.Stretch(0, 0));
        brand.Add(new Panel { Color = Theme.Primary, CornerRadius = 0 });
        float share = nameY / root.Size.Y;
        // The margins narrow with the column, so the name keeps its room in a small window.
        var across = new Attach(BrandMargin, 1 - BrandMargin, 0, 0);
        // A long name takes a second line in a narrow column rather than losing its end.
        var title = brand.Text("Name", 60, nameY, BrandWidth - 120, 96, name, Theme.FontHeader, color: Theme.OnPrimary, wrap: true);
        title.CenterVertically = false;
        title.Element.Attached(across, new Attach(share, share, 0, 96));
        var line = brand.Text("Tagline", 60, nameY + 100, BrandWidth - 120, 90, tagline, Theme.FontBody, color: Theme.OnPrimary, wrap: true);
        line.CenterVertically = false;
        line.Element.Attached(across, new Attach(share, share, 100, 190));
        return brand;
    }

    /// <summary>The width of the brand column on a screen of <see cref="BuildSize"/>.</summary>
    public const float BrandWidth = 520;

    /// <summary>The brand column's share of the window's width.</summary>
    public const float BrandShare = BrandWidth / 1280f;

    private const float BrandMargin = 60 / BrandWidth;

    /// <summary>
    /// Keeps a card of the screen's body where it is on a screen of <see cref="BuildSize"/>, and in
    /// a smaller window within it: as wide as its built width at most, 24 from either side, and as
    /// high as its built height at most, between the header and the bottom; its parts placed by hand
    /// hold their proportions (<see cref="Element.ChildrenHoldProportions"/>). Returns the card.
    /// </summary>
    public static Element Body(this Element card, float margin = 24)
    {
        const float top = HeaderHeight + 20, bottom = 12;
        var p = card.Position;
        var s = card.Size;
        float roomX = BuildSize.X - 2 * margin - s.X, roomY = BuildSize.Y - top - bottom - s.Y;
        float alignX = roomX > 0 ? Math.Clamp((p.X - margin) / roomX, 0, 1) : 0.5f;
        float alignY = roomY > 0 ? Math.Clamp((p.Y - top) / roomY, 0, 1) : 0;
        card.ChildrenHoldProportions();
        return card.Attached(new Attach(0, 1, margin, -margin, 0, s.X, alignX), new Attach(0, 1, top, -bottom, 0, s.Y, alignY));
    }

    /// <summary>
    /// As <see cref="Body"/> for cards side by side: the card takes the share of the width between
    /// <paramref name="from"/> and <paramref name="to"/> (of the screen's width) that it has on a
    /// screen of <see cref="BuildSize"/>. Returns the card.
    /// </summary>
    public static Element BodyColumn(this Element card)
    {
        const float top = HeaderHeight + 20, bottom = 12;
        var p = card.Position;
        var s = card.Size;
        float roomY = BuildSize.Y - top - bottom - s.Y;
        float alignY = roomY > 0 ? Math.Clamp((p.Y - top) / roomY, 0, 1) : 0;
        card.ChildrenHoldProportions();
        return card.Attached(new Attach(p.X / BuildSize.X, (p.X + s.X) / BuildSize.X, 0, 0), new Attach(0, 1, top, -bottom, 0, s.Y, alignY));
    }

    /// <summary>
    /// Keeps a card of a screen's body at the shares it has now of the body (the screen less the header
    /// and <paramref name="margin"/> at the sides and bottom), so cards laid out side by side and in
    /// rows spread or draw together with the window; its parts placed by hand hold their proportions.
    /// Returns the card.
    /// </summary>
    public static Element HoldShareOfBody(this Element card, float margin = 32, bool scaleGroups = false)
    {
        const float top = HeaderHeight + 16;
        var p = card.Position;
        var s = card.Size;
        float w = BuildSize.X - 2 * margin, h = BuildSize.Y - top - margin / 2;
        float l = (p.X - margin) / w, r = (p.X + s.X - margin) / w;
        float t = (p.Y - top) / h, b = (p.Y + s.Y - top) / h;
        card.ChildrenHoldProportions(scaleGroups);
        return card.Attached(new Attach(l, r, margin - 2 * margin * l, margin - 2 * margin * r),
            new Attach(t, b, top - (top + margin / 2) * t, top - (top + margin / 2) * b));
    }

    /// <summary>The room right of the brand column, 24 from either side (see <see cref="Element.FitWithin(Attach, Attach)"/>).</summary>
    public static readonly Attach BrandRoom = new(BrandShare, 1, 24, -24);

    /// <summary>The brand column less its margins, for what sits on it.</summary>
    public static readonly Attach BrandColumn = new(BrandMargin * BrandShare, BrandShare - BrandMargin * BrandShare, 0, 0);

    /// <summary>Makes a link readable on the brand column's colour; returns the link.</summary>
    public static Button OnBrand(Button link)
    {
        link.Hover = Theme.PrimaryHover;
        link.Pressed = Theme.PrimaryPressed;
        link.Element.Child("Text")!.Require<Label>().Color = Theme.OnPrimary;
        return link;
    }
}
