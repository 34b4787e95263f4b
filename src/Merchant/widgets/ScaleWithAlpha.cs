using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>Scales its element by its own group opacity: it grows as it fades in and shrinks as it fades out.</summary>
public sealed class ScaleWithAlpha : Component
{
    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        float alpha = Element.Opacity;
        Element.Scale = new Vector3(alpha, alpha, alpha);
    }
}
