using System.Globalization;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Spatial;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Driving;

/// <summary>Reads what an element shows (its text, value, fill) for scripts, tests and dumps.</summary>
public static class WidgetInspector
{
    /// <summary>The text the element shows: a field's text (masked for a password), a label's, a dropdown's caption, or a button's caption label.</summary>
    public static string? TextOf(Element element)
    {
        // A password is read as drawn, masked, so that no script, test or dump shows it.
        if (element.Get<TextField>() is { IsPassword: true } secret) return secret.DisplayText;
        // Editable and chosen texts come before a label on the same element.
        foreach (var c in element.Components)
            if (c is ITextContent and not Label) return ((ITextContent)c).Text;
        if (element.Get<Label>() is { } own) return own.Text;
        if (element.Get<Button>() != null)
            foreach (var child in element.Children)
                if (child.Get<Label>() is { } caption) return caption.Text;
        return null;
    }

    /// <summary>The element's value as text: a slider's value, a toggle's state, a dropdown's index, a 3-D node's heading in degrees.</summary>
    public static string? ValueOf(Element element)
    {
        foreach (var c in element.Components)
        {
            switch (c)
            {
                case Slider s: return s.Value.ToString(CultureInfo.InvariantCulture);
                case Toggle t: return t.IsOn ? "true" : "false";
                case Dropdown d: return d.Value.ToString(CultureInfo.InvariantCulture);
                case Node3D n: return n.YawDegrees.ToString("0.##", CultureInfo.InvariantCulture);
            }
        }
        return null;
    }

    /// <summary>The fill amount of the element's image, when it has one.</summary>
    public static float? FillOf(Element element) => element.Get<Image>()?.FillAmount;

    /// <summary>The name of the element's main widget type ("Element" when it has none).</summary>
    public static string TypeOf(Element element)
    {
        foreach (var c in element.Components)
            if (c is Button or ITextContent and not Label or Toggle or Slider or ListContainer or VirtualList) return c.GetType().Name;
        foreach (var c in element.Components)
            if (c is Label or Image or Panel) return c.GetType().Name;
        // A controller says more about an element than the layout or the keyboard scope beside it.
        foreach (var c in element.Components)
            if (c is not (Layout.LayoutGroup or Layout.LayoutItem or Input.FocusScope)) return c.GetType().Name;
        return element.Components.Count > 0 ? element.Components[0].GetType().Name : "Element";
    }
}
