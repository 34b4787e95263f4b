using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// Enlarges a button's icon (its element's first child) while the pointer is on it: the pointer going
/// down or coming in sets the icon's scale to 1.2, leaving sets it back to 1.
/// </summary>
public sealed class PressedBtn : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Element? myIcon;

    /// <inheritdoc />
    protected override void OnScreenOpen() => myIcon = Element.Children.Count > 0 ? Element.Children[0] : null;

    /// <summary>Enlarges the icon.</summary>
    public void OnPressed()
    {
        if (myIcon != null) myIcon.Scale = new Vector3(1.2f, 1.2f, 1.2f);
    }

    /// <summary>Sets the icon back to its size.</summary>
    public void OnClick()
    {
        if (myIcon != null) myIcon.Scale = Vector3.One;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => OnPressed();

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => OnPressed();

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => OnClick();
}
