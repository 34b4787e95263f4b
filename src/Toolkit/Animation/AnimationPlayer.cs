using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Animation;

/// <summary>
/// A looping animation of its element's scale, rotation or opacity on the frame clock: it runs from
/// <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds, then back (or again
/// from the start), for as long as it is <see cref="Enabled"/>. Switched off, it holds the pose it
/// reached; switched on again, it carries on from there.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private float _elapsed;

    /// <summary>Whether the animation runs.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The property animated.</summary>
    public AnimatedProperty Property { get; set; } = AnimatedProperty.Scale;

    /// <summary>The value at the start of a cycle.</summary>
    public float From { get; set; } = 1f;

    /// <summary>The value at the end of the outward run.</summary>
    public float To { get; set; } = 1.1f;

    /// <summary>Seconds of one run from <see cref="From"/> to <see cref="To"/>.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether each cycle runs back to <see cref="From"/> (otherwise it jumps back and starts again).</summary>
    public bool PingPong { get; set; } = true;

    /// <summary>Whether the runs ease in and out (otherwise the value moves at a constant rate).</summary>
    public bool Eased { get; set; } = true;

    /// <summary>The value the animation applied last.</summary>
    public float Value { get; private set; }

    /// <summary>Seconds the animation has run (not counting the time it was switched off).</summary>
    public float Elapsed => _elapsed;

    /// <summary>The value at <paramref name="elapsed"/> seconds into the animation.</summary>
    public float ValueAt(float elapsed)
    {
        if (Duration <= 0) return To;
        float cycles = elapsed / Duration;
        float t = PingPong ? 1 - MathF.Abs(cycles % 2 - 1) : cycles % 1;
        if (Eased) t = (1 - MathF.Cos(t * MathF.PI)) / 2;
        return From + (To - From) * t;
    }

    /// <inheritdoc />
    protected internal override void Update(float deltaSeconds)
    {
        if (!Enabled) return;
        _elapsed += deltaSeconds;
        Apply(ValueAt(_elapsed));
    }

    private void Apply(float value)
    {
        Value = value;
        switch (Property)
        {
            case AnimatedProperty.Scale:
                Element.Scale = new Vector3(value, value, Element.Scale.Z);
                break;
            case AnimatedProperty.Rotation:
                Element.Rotation = value;
                break;
            default:
                Element.Opacity = Math.Clamp(value, 0f, 1f);
                break;
        }
    }
}
