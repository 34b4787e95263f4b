namespace Tallora.Toolkit.Animation;

/// <summary>What a tween drives; a new tween on an element's channel replaces the one running there.</summary>
public enum TweenChannel
{
    /// <summary>A value of the caller's own (<see cref="TweenExtensions.Animate"/>); never replaced.</summary>
    Custom,
    /// <summary>The element's position.</summary>
    Position,
    /// <summary>The element's scale.</summary>
    Scale,
    /// <summary>The element's rotation.</summary>
    Rotation,
    /// <summary>The element's group opacity.</summary>
    Opacity,
}
