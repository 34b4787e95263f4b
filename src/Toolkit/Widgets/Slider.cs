using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>A horizontal track whose value runs from 0 to 1; draggable unless made read-only (a progress bar).</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    /// <summary>Raised with the new value when it changes.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Whether the pointer can change the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether a handle is drawn at the value.</summary>
    public bool ShowHandle { get; set; } = true;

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
        if (!ShowHandle) return;
        float handle = MathF.Min(size.Y, 24);
        var knob = new RectF(size.X * _value - handle / 2, (size.Y - handle) / 2, handle, handle);
        r.FillRoundedRect(knob, handle / 2, context.Fade(theme.Surface));
        r.StrokeRect(knob, 1, context.Fade(theme.Border));
    }
}
