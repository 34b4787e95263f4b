namespace Tallora.Toolkit.Animation;

/// <summary>What an <see cref="AnimationPlayer"/> moves.</summary>
public enum AnimatedProperty
{
    /// <summary>The element's scale, the same on both axes.</summary>
    Scale,
    /// <summary>The element's rotation in degrees (positive turns counter-clockwise).</summary>
    Rotation,
    /// <summary>The element's group opacity.</summary>
    Opacity,
}
