namespace Tallora.Toolkit.Geometry;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color White = new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static readonly Color Black = new(0, 0, 0);

    /// <summary>Fully transparent.</summary>
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>The same colour with its alpha multiplied by <paramref name="opacity"/> (0 to 1).</summary>
    public Color WithOpacity(float opacity) =>
        opacity >= 1f ? this : this with { A = (byte)Math.Clamp(MathF.Round(A * opacity), 0, 255) };

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        byte Part(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(Part(0), Part(2), Part(4), s.Length >= 8 ? Part(6) : (byte)255);
    }

    /// <summary>Linear blend from this colour to <paramref name="other"/>.</summary>
    public Color Lerp(Color other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte L(byte a, byte b) => (byte)MathF.Round(a + (b - a) * t);
        return new Color(L(R, other.R), L(G, other.G), L(B, other.B), L(A, other.A));
    }
}
