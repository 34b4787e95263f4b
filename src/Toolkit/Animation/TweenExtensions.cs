using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Animation;

/// <summary>
/// Tweens of an element on the frame clock: <c>await panel.FadeTo(1, 0.25f, Ease.OutCubic);</c>.
/// The element must be attached to the root (on the current screen or the kept layer).
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the element's position to <paramref name="position"/>.</summary>
    public static Tween MoveTo(this Element element, Vector2 position, float seconds, Ease ease = Ease.Linear) =>
        Start(element, TweenChannel.Position, new Vector4(position, 0, 0), seconds, ease, null);

    /// <summary>Scales the element to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Element element, Vector3 scale, float seconds, Ease ease = Ease.Linear) =>
        Start(element, TweenChannel.Scale, new Vector4(scale, 0), seconds, ease, null);

    /// <summary>Scales the element evenly to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Element element, float scale, float seconds, Ease ease = Ease.Linear) =>
        element.ScaleTo(new Vector3(scale), seconds, ease);

    /// <summary>Turns the element to <paramref name="degrees"/> (counter-clockwise positive; 720 turns twice).</summary>
    public static Tween RotateTo(this Element element, float degrees, float seconds, Ease ease = Ease.Linear) =>
        Start(element, TweenChannel.Rotation, new Vector4(degrees, 0, 0, 0), seconds, ease, null);

    /// <summary>Fades the element's group opacity to <paramref name="opacity"/> (0 to 1).</summary>
    public static Tween FadeTo(this Element element, float opacity, float seconds, Ease ease = Ease.Linear) =>
        Start(element, TweenChannel.Opacity, new Vector4(opacity, 0, 0, 0), seconds, ease, null);

    /// <summary>Calls <paramref name="apply"/> every frame with the shaped progress, 0 to 1, for a value of the caller's own.</summary>
    public static Tween Animate(this Element element, float seconds, Action<float> apply, Ease ease = Ease.Linear) =>
        Start(element, TweenChannel.Custom, Vector4.Zero, seconds, ease, apply);

    private static Tween Start(Element element, TweenChannel channel, Vector4 to, float seconds, Ease ease, Action<float>? custom)
    {
        var root = element.Root
            ?? throw new InvalidOperationException($"'{element.Name}' is not on a shown screen, so it cannot be animated yet.");
        return root.Tweens.Start(new Tween(element, channel, to, seconds, ease, custom));
    }
}
