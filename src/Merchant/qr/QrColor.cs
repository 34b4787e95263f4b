using Tallora.Toolkit.Geometry;

namespace Tallora.Merchant.Qr;

/// <summary>A colour as four channels from 0 to 1: red, green, blue and alpha.</summary>
/// <param name="R">Red.</param>
/// <param name="G">Green.</param>
/// <param name="B">Blue.</param>
/// <param name="A">Alpha (opacity).</param>
public readonly record struct QrColor(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque black.</summary>
    public static QrColor Black { get; } = new(0, 0, 0, 1);

    /// <summary>Opaque white.</summary>
    public static QrColor White { get; } = new(1, 1, 1, 1);

    /// <summary>The colour in 8 bits per channel, each channel rounded to the nearest step.</summary>
    public Color ToBytes() => new(Channel(R), Channel(G), Channel(B), Channel(A));

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f) * 255f);
}
