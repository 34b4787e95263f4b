using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>Turns its element about its own pivot, <see cref="speed"/> degrees per second (positive is counter-clockwise).</summary>
public sealed class JustRotate : Component
{
    /// <summary>Whether it turns.</summary>
    public bool canRotate = true;

    /// <summary>Degrees per second.</summary>
    public float speed = 10;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (canRotate) Element.Rotation += speed * deltaSeconds;
    }
}
