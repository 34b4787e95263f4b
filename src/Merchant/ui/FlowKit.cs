using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Ui;

/// <summary>
/// Short forms for containers the toolkit lays out: <see cref="Flow"/> makes a card or window a
/// form (top to bottom, captions above their fields), and the other forms add a named child that
/// gives only its height, styled as <see cref="ScreenKit"/>'s. Element names and paths are the same
/// as with <see cref="ScreenKit"/>: a field's caption is its sibling "…Caption", a button's caption
/// its child "Text".
/// </summary>
public static class FlowKit
{
    /// <summary>Lays the element's children out as a form, <paramref name="gap"/> apart inside <paramref name="padding"/>; returns the layout.</summary>
    public static FormLayout Flow(this Element container, Thickness padding, float gap) =>
        container.Add(new FormLayout { Padding = padding, Gap = gap, CaptionGap = 2 });

    /// <summary>A label as wide as the form.</summary>
    public static Label Text(this Element parent, string name, float height, string text, float? size = null,
        TextAlignment align = TextAlignment.Left, Color? color = null, bool wrap = false) =>
        parent.AddChild(name).Sized(0, height).Add(new Label
        {
            Text = text, FontSize = size, Alignment = align, Color = color, Wrap = wrap,
        });

    /// <summary>A button as wide as the form (or <paramref name="width"/> wide, aligned by <paramref name="align"/>), its caption centred.</summary>
    public static Button Button(this Element parent, string name, float height, string caption, Action? onClick = null,
        float width = 0, LayoutAlign align = LayoutAlign.Stretch)
    {
        var e = parent.AddChild(name).Sized(width, height);
        if (align != LayoutAlign.Stretch) e.Add(new LayoutItem { Align = align });
        var button = e.Add(new Button());
        // The caption follows the button's size, whatever the form gives it.
        e.Add(new LinearLayout(LayoutAxis.Vertical));
        e.Text("Text", height, caption, Theme.FontBody, TextAlignment.Center, Theme.OnPrimary);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A caption and, under it, a single-line field; the parent must be a <see cref="Flow"/>.</summary>
    public static TextField LabelledField(this Element form, string name, string caption, string placeholder = "",
        bool password = false)
    {
        var label = form.Text(name + "Caption", 24, caption, Theme.FontSmall, color: Theme.MutedText);
        var field = form.AddChild(name).Sized(0, 44).Add(new TextField { Placeholder = placeholder, IsPassword = password });
        form.Require<FormLayout>().Pair(label.Element, field.Element);
        return field;
    }

    /// <summary>An on/off switch with its caption to the right.</summary>
    public static Toggle Switch(this Element parent, string name, string caption)
    {
        var e = parent.AddChild(name).Sized(0, 32);
        var toggle = e.Add(new Toggle());
        e.Add(new LinearLayout(LayoutAxis.Vertical) { Padding = new Thickness(40, 0, 0, 0) });
        e.Text("Text", 32, caption, Theme.FontSmall);
        return toggle;
    }

    /// <summary>A text link: a button drawn as its caption only.</summary>
    public static Button Link(this Element parent, string name, string caption, Action onClick)
    {
        var button = parent.Button(name, 32, caption, onClick);
        button.Normal = Color.Transparent;
        button.Hover = Theme.Field;
        button.Pressed = Theme.Border;
        button.Element.Child("Text")!.Require<Label>().Color = Theme.Primary;
        return button;
    }

    /// <summary>Extra space before the widget's element in its layout (negative: closer); returns the widget.</summary>
    public static T SpaceBefore<T>(this T widget, float space) where T : Component
    {
        var item = widget.Element.Get<LayoutItem>() ?? widget.Element.Add(new LayoutItem());
        item.SpaceBefore = space;
        return widget;
    }
}
