using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>An on/off switch drawn as a check box at the left of its element; clicking flips it.</summary>
public sealed class Toggle : Component, IPointerClickHandler, ISelectable, IKeyHandler
{
    private bool _isOn;

    /// <summary>Raised with the new state when it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Whether the switch reacts to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The state; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) IsOn = !IsOn;
    }

    /// <inheritdoc />
    public bool CanSelect => Interactable && IsActive;

    /// <inheritdoc />
    public void OnSelect() { }

    /// <inheritdoc />
    public void OnDeselect() { }

    /// <summary>Space, Enter or keypad Enter on the focused switch flips it.</summary>
    public void OnKey(KeyEvent e)
    {
        if (e.Target != Element || !(e.Key == Key.Space || e.IsSubmit)) return;
        e.Handled = true;
        if (Interactable) IsOn = !IsOn;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        float side = MathF.Min(Element.Size.Y, 28);
        var box = new RectF(0, (Element.Size.Y - side) / 2, side, side);
        var r = context.Renderer;
        r.FillRoundedRect(box, 4, context.Fade(_isOn ? theme.Primary : theme.Field));
        r.StrokeRect(box, 1, context.Fade(theme.Border));
        FocusRing.DrawIfFocused(this, context);
        if (!_isOn) return;
        var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
        var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.72f);
        var c = new Vector2(box.X + side * 0.78f, box.Y + side * 0.3f);
        r.DrawLine(a, b, 3, context.Fade(theme.OnPrimary));
        r.DrawLine(b, c, 3, context.Fade(theme.OnPrimary));
    }
}
