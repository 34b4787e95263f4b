using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Roster;

/// <summary>
/// The roster's pictures, painted once per run: the row backgrounds, the spawn-point markers and
/// the map of the faction step.
/// </summary>
public static partial class RosterArt
{
    /// <summary>Size of a row of the character list, in canvas units (and pixels).</summary>
    public const int RowWidth = 592, RowHeight = 72;

    /// <summary>Size of a spawn-point marker.</summary>
    public const int MarkerSize = 64;

    /// <summary>Size of the map.</summary>
    public const int MapWidth = 1200, MapHeight = 656;

    private static readonly Lazy<PixelImage> s_rowNormal = new(() => Row(Color.FromHex("#FFFFFF"), Color.FromHex("#C9CDD2"), null));
    private static readonly Lazy<PixelImage> s_rowHighlighted =
        new(() => Row(Color.FromHex("#E3EFEF"), Color.FromHex("#2F5D62"), Color.FromHex("#E07A5F")));
    private static readonly Lazy<PixelImage> s_markerSelected =
        new(() => Marker(Color.FromHex("#F2C14E"), Color.FromHex("#E07A5F"), Color.FromHex("#FFF4D6")));
    private static readonly Lazy<PixelImage> s_markerNotSelected =
        new(() => Marker(Color.FromHex("#FFFFFF"), Color.FromHex("#2F5D62"), Color.FromHex("#2F5D62")));
    private static readonly Lazy<PixelImage> s_map = new(PaintMap);

    /// <summary>A row not selected: white with a grey outline.</summary>
    public static PixelImage RowNormal => s_rowNormal.Value;

    /// <summary>The selected row: tinted, outlined in the primary colour, with an accent bar on the left.</summary>
    public static PixelImage RowHighlighted => s_rowHighlighted.Value;

    /// <summary>The chosen spawn point: a gold ring around a bright centre.</summary>
    public static PixelImage MarkerSelected => s_markerSelected.Value;

    /// <summary>A spawn point not chosen: a white ring around a dark centre.</summary>
    public static PixelImage MarkerNotSelected => s_markerNotSelected.Value;

    /// <summary>The map of the three factions' lands.</summary>
    public static PixelImage Map => s_map.Value;

    private static PixelImage Row(Color fill, Color border, Color? accent)
    {
        var image = new PixelImage(RowWidth, RowHeight);
        const float radius = 10;
        for (int y = 0; y < RowHeight; y++)
            for (int x = 0; x < RowWidth; x++)
            {
                float d = RoundedRectDistance(x + 0.5f, y + 0.5f, RowWidth, RowHeight, radius);
                if (d > 0.5f) continue;
                float edge = Math.Clamp(0.5f - d, 0, 1);
                var c = d > -2f ? border : accent is { } a && x < 8 ? a : fill;
                Put(image, x, y, c with { A = (byte)(255 * edge) });
            }
        image.MarkChanged();
        return image;
    }

    private static PixelImage Marker(Color ring, Color rim, Color centre)
    {
        var image = new PixelImage(MarkerSize, MarkerSize);
        float mid = MarkerSize / 2f;
        for (int y = 0; y < MarkerSize; y++)
            for (int x = 0; x < MarkerSize; x++)
            {
                float r = MathF.Sqrt((x + 0.5f - mid) * (x + 0.5f - mid) + (y + 0.5f - mid) * (y + 0.5f - mid));
                if (r > mid) continue;
                float alpha = Math.Clamp(mid - r, 0, 1);
                var c = r > mid - 4 ? rim : r > mid - 14 ? ring : r > mid - 17 ? rim : centre;
                Put(image, x, y, c with { A = (byte)(255 * alpha) });
            }
        image.MarkChanged();
        return image;
    }

    // Signed distance from a point to a rounded rectangle's edge (negative inside).
    private static float RoundedRectDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2) - (w / 2 - r), qy = MathF.Abs(y - h / 2) - (h / 2 - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static void Put(PixelImage image, int x, int y, Color c)
    {
        int i = (y * image.Width + x) * 4;
        image.Pixels[i] = c.R;
        image.Pixels[i + 1] = c.G;
        image.Pixels[i + 2] = c.B;
        image.Pixels[i + 3] = c.A;
    }
}
