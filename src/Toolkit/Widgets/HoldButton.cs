using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A button that acts while it is held: <see cref="OnPress"/> when the pointer goes down on it and
/// <see cref="OnRelease"/> when it comes up again, wherever that is. Its caption is a <see cref="Label"/>
/// on a child element.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered;

    /// <summary>Raised when the pointer goes down on the button.</summary>
    public UiEvent OnPress { get; private set; } = new();

    /// <summary>Raised when the pointer that went down on the button comes up.</summary>
    public UiEvent OnRelease { get; private set; } = new();

    /// <summary>Whether the button is held now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Background in the normal state; null uses the theme's primary colour.</summary>
    public Color? Normal { get; set; }

    /// <summary>Background while held; null uses the theme's pressed colour.</summary>
    public Color? Held { get; set; }

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        IsHeld = true;
        OnPress.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e)
    {
        IsHeld = false;
        OnRelease.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => _hovered = false;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map) => IsHeld = _hovered = false;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var color = IsHeld ? Held ?? theme.PrimaryPressed : _hovered ? theme.PrimaryHover : Normal ?? theme.Primary;
        context.Renderer.FillRoundedRect(Element.LocalRect, theme.CornerRadius, context.Fade(color));
    }
}
