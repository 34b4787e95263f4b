using System.Numerics;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Qr;

/// <summary>A displayable image: a rectangle of a pixel image, with the point it is placed by.</summary>
/// <param name="Texture">The pixel image behind it.</param>
/// <param name="Rect">The part of <paramref name="Texture"/> shown, in pixels.</param>
/// <param name="Pivot">The point placed, (0, 0) top-left to (1, 1) bottom-right.</param>
public sealed record Sprite(PixelImage Texture, RectF Rect, Vector2 Pivot);
