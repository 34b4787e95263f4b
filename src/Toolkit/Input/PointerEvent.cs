using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>A pointer event as a handler sees it. One instance is reused, so handlers must not keep it.</summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in canvas units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (scroll events only).</summary>
    public float Wheel { get; internal set; }

    /// <summary>Whether Shift is held.</summary>
    public bool Shift { get; internal set; }

    /// <summary>The topmost element under the pointer.</summary>
    public Element? Target { get; internal set; }
}
