using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A horizontal track whose value runs from 0 to 1; draggable unless made read-only (a progress bar).
/// An interactable slider takes the focus (Tab, or a press on it) and is stepped by keys: Left and
/// Right by <see cref="Step"/>, PageDown and PageUp by <see cref="PageStep"/>, Home and End to either end.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, ISelectable, IKeyHandler
{
    private float _value;

    /// <summary>Raised with the new value when it changes.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Whether the pointer can change the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether a handle is drawn at the value.</summary>
    public bool ShowHandle { get; set; } = true;

    /// <summary>How far Left and Right move the value.</summary>
    public float Step { get; set; } = 0.01f;

    /// <summary>How far PageDown and PageUp move the value.</summary>
    public float PageStep { get; set; } = 0.1f;

    /// <summary>Colour of the filled part; null uses the theme's primary colour.</summary>
    public Color? FillColor { get; set; }

    /// <summary>The value, kept within 0 to 1; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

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
        // Only presses on the slider itself, and never with Ctrl (the window's own shortcuts).
        if (e.Target != Element || e.Control || !Interactable) return;
        float? to = e.Key switch
        {
            Key.Left => StepFrom(-Step),
            Key.Right => StepFrom(Step),
            Key.PageDown => StepFrom(-PageStep),
            Key.PageUp => StepFrom(PageStep),
            Key.Home => 0f,
            Key.End => 1f,
            _ => null,
        };
        if (to is not { } value) return;
        // Handled even at an end, so the page keys do not scroll the body the slider sits in.
        e.Handled = true;
        Value = value;
    }

    // Moves on the grid of Step from 0, so a value a drag left between two steps goes to the next one
    // in that direction first.
    private float StepFrom(float delta)
    {
        float grid = Step > 0 ? Step : 0.01f;
        float steps = _value / grid;
        float near = MathF.Round(steps);
        // A value within a hair of a step counts as on it (0.15 is not quite 15 steps of 0.01 in floats).
        if (MathF.Abs(steps - near) < 1e-3f) steps = near;
        float by = MathF.Max(1, MathF.Round(MathF.Abs(delta) / grid));
        float next = delta > 0 ? MathF.Floor(steps) + by : MathF.Ceiling(steps) - by;
        return Math.Clamp(next * grid, 0f, 1f);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    /// <inheritdoc />
    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent e) { }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!Interactable || Element.Size.X <= 0) return;
        Value = Element.CanvasToLocal(canvasPoint).X / Element.Size.X;
    }

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var size = Element.Size;
        float trackHeight = MathF.Min(size.Y, 10);
        var track = new RectF(0, (size.Y - trackHeight) / 2, size.X, trackHeight);
        var r = context.Renderer;
        r.FillRoundedRect(track, trackHeight / 2, context.Fade(theme.Border));
        if (_value > 0)
            r.FillRoundedRect(track with { Width = size.X * _value }, trackHeight / 2, context.Fade(FillColor ?? theme.Primary));
        if (ShowHandle)
        {
            float handle = MathF.Min(size.Y, 24);
            var knob = new RectF(size.X * _value - handle / 2, (size.Y - handle) / 2, handle, handle);
            r.FillRoundedRect(knob, handle / 2, context.Fade(theme.Surface));
            r.StrokeRect(knob, 1, context.Fade(theme.Border));
        }
        FocusRing.DrawIfFocused(this, context);
    }
}
