using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A clickable control with normal, hover, pressed and inactive looks and an optional picture. Its
/// caption is a <see cref="Label"/> on a child element.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, ISelectable, IKeyHandler
{
    private bool _hovered, _pressed;

    /// <summary>Raised when the button is clicked while interactable.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Whether the button reacts; an inactive button draws its inactive look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Background in the normal state; null uses the theme's primary colour.</summary>
    public Color? Normal { get; set; }

    /// <summary>Background under the pointer; null uses the theme's.</summary>
    public Color? Hover { get; set; }

    /// <summary>Background while pressed; null uses the theme's.</summary>
    public Color? Pressed { get; set; }

    /// <summary>Background while not interactable; null uses the theme's.</summary>
    public Color? Inactive { get; set; }

    /// <summary>A picture drawn over the background, tinted by the state colour when <see cref="TintPicture"/> is set.</summary>
    public PixelImage? Picture { get; set; }

    /// <summary>Whether the picture takes the state colour (otherwise it is drawn as is).</summary>
    public bool TintPicture { get; set; }

    /// <summary>The state the button is drawn in.</summary>
    public ButtonState State => !Interactable ? ButtonState.Inactive
        : _pressed ? ButtonState.Pressed : _hovered ? ButtonState.Hover : ButtonState.Normal;

    /// <summary>
    /// Whether Enter (or keypad Enter) presses the focused button, as Space does (default). A form that
    /// gives Enter one meaning whatever is focused turns it off, and Enter goes on up to the form.
    /// </summary>
    public bool PressesOnEnter { get; set; } = true;

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <inheritdoc />
    public bool CanSelect => Interactable && IsActive;

    /// <inheritdoc />
    public void OnSelect() { }

    /// <inheritdoc />
    public void OnDeselect() { }

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        // Only presses on the button itself: Space bubbling up from a field inside a row is the field's.
        if (e.Target != Element) return;
        if (e.Key == Key.Space || (e.IsSubmit && PressesOnEnter))
        {
            e.Handled = true;
            Press();
        }
    }

    /// <summary>Clicks the button from code, as the pointer would (nothing happens while inactive).</summary>
    public void Press()
    {
        if (Interactable && IsActive) OnClick.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e) => Press();

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => _pressed = true;

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e) => _pressed = false;

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => _hovered = false;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        _hovered = _pressed = false;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var color = State switch
        {
            ButtonState.Inactive => Inactive ?? theme.Disabled,
            ButtonState.Pressed => Pressed ?? theme.PrimaryPressed,
            ButtonState.Hover => Hover ?? theme.PrimaryHover,
            _ => Normal ?? theme.Primary,
        };
        var rect = Element.LocalRect;
        if (Picture != null)
        {
            var tint = TintPicture ? color : (Interactable ? Color.White : theme.Disabled);
            context.Renderer.DrawImage(Picture, rect, new RectF(0, 0, 1, 1), context.Fade(tint));
        }
        else if (color.A > 0) context.Renderer.FillRoundedRect(rect, theme.CornerRadius, context.Fade(color));
        FocusRing.DrawIfFocused(this, context);
    }
}
