using System.Numerics;

namespace Tallora.Toolkit;

public sealed partial class UiRoot
{
    /// <summary>The size a host starts its root at, in window units, until it tells its own.</summary>
    public static readonly Vector2 DefaultSize = new(1280, 800);

    /// <summary>The smallest window the screens are made for, in window units at 100 %; the window host refuses a smaller one.</summary>
    public static readonly Vector2 MinimumSize = new(800, 600);

    /// <summary>The smallest UI scale (75 %).</summary>
    public const float MinUiScale = 0.75f;

    /// <summary>The largest UI scale (200 %).</summary>
    public const float MaxUiScale = 2f;

    private Vector2 _size = DefaultSize;
    private float _scale = 1;
    private float _uiScale = 1;

    /// <summary>
    /// The user's UI scale, 1 for 100 % (held within <see cref="MinUiScale"/> and
    /// <see cref="MaxUiScale"/>): it multiplies every size on top of the monitor's content scale.
    /// The host applies it from its next frame (see <see cref="Fit"/>).
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set
        {
            float held = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1;
            if (held == _uiScale) return;
            _uiScale = held;
            UiScaleChanged?.Invoke();
        }
    }

    /// <summary>Raised when <see cref="UiScale"/> changed.</summary>
    public event Action? UiScaleChanged;

    /// <summary>
    /// The root's size in window units and the scale it is drawn at, for a window of
    /// <paramref name="window"/> (its size on screen, before the monitor's content scale) at the UI
    /// scale <paramref name="uiScale"/>. A scale above 100 % is held where it would leave the screens
    /// less than <see cref="MinimumSize"/>, so a large UI scale in a small window shrinks nothing out
    /// of the window: it enlarges as far as the window has room for.
    /// </summary>
    public static (Vector2 Size, float UiScale) Fit(Vector2 window, float uiScale)
    {
        float room = MathF.Min(window.X / MinimumSize.X, window.Y / MinimumSize.Y);
        float held = MathF.Max(MathF.Min(uiScale, 1), MathF.Min(uiScale, room));
        return (window / held, held);
    }

    /// <summary>
    /// The window's size in window units: its device pixels divided by <see cref="Scale"/>. The open
    /// screen, the kept layer and the overlay all have this size, and what is attached to their
    /// edges (<see cref="Scene.Element.AttachX"/>) follows it.
    /// </summary>
    public Vector2 Size => _size;

    /// <summary>Device pixels per window unit: the monitor's content scale times the UI scale.</summary>
    public float Scale => _scale;

    /// <summary>Raised after <see cref="Size"/> or <see cref="Scale"/> changed.</summary>
    public event Action? Resized;

    /// <summary>
    /// Gives the root a new size in window units (and, when given, a new scale); the open screen
    /// and the layers above it take that size at once, and their layouts run again before the next
    /// input and drawing.
    /// </summary>
    public void Resize(Vector2 size, float? scale = null)
    {
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A root needs a positive, finite size.");
        float newScale = scale ?? _scale;
        if (!(newScale > 0 && float.IsFinite(newScale)))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A scale must be positive and finite.");
        if (size == _size && newScale == _scale) return;
        _size = size;
        _scale = newScale;
        SizeLayers();
        Resized?.Invoke();
    }

    private void SizeLayers()
    {
        Persistent.Size = _size;
        Overlay.Size = _size;
        if (Screens.Current is { } screen) screen.Root.Size = _size;
    }
}
