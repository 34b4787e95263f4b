using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>Keeps its element on its target's world position, leaving its own size and rotation alone.</summary>
public sealed class KeepSize : Component
{
    /// <summary>The element followed.</summary>
    public Element? targetPosition;

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (targetPosition != null) Element.WorldPosition = targetPosition.WorldPosition;
    }
}
