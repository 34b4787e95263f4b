using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Roster;

public static partial class RosterArt
{
    /// <summary>Where each faction's spawn point sits on the map, in map pixels, in faction order.</summary>
    public static readonly (float X, float Y)[] SpawnPoints = [(260, 390), (590, 240), (560, 520)];

    // Each land is a few overlapping discs (x, y, radius) melted together, in its faction's colour.
    private static readonly (float X, float Y, float R)[][] Lands =
    [
        [(260, 390, 105), (190, 330, 62), (330, 460, 66), (175, 455, 48)],
        [(590, 240, 88), (690, 205, 62), (510, 200, 48), (665, 300, 50)],
        [(560, 525, 84), (665, 560, 60), (470, 570, 48), (705, 480, 44)],
    ];

    private static readonly Color[] LandColors = [Color.FromHex("#D9B27C"), Color.FromHex("#8A99AC"), Color.FromHex("#5E9A6E")];

    private static PixelImage PaintMap()
    {
        var image = new PixelImage(MapWidth, MapHeight);
        var deep = Color.FromHex("#1E3A5C");
        var shallow = Color.FromHex("#2F6690");
        var coast = Color.FromHex("#F1E3C2");
        for (int y = 0; y < MapHeight; y++)
            for (int x = 0; x < MapWidth; x++)
            {
                float best = float.MinValue;
                int land = -1;
                for (int l = 0; l < Lands.Length; l++)
                {
                    float f = Field(Lands[l], x, y);
                    if (f > best) { best = f; land = l; }
                }
                Color c;
                if (best >= 1f)
                {
                    // Land, a little darker inland, with a pale shore.
                    float inland = Math.Clamp((best - 1f) * 1.5f, 0, 1);
                    c = best < 1.06f ? coast : LandColors[land].Lerp(Color.Black, 0.18f * inland);
                }
                else
                {
                    // Sea, lighter near the shores, with a faint chart grid.
                    c = deep.Lerp(shallow, Math.Clamp(best * best, 0, 1));
                    if (x % 80 == 0 || y % 80 == 0) c = c.Lerp(Color.White, 0.12f);
                }
                Put(image, x, y, c);
            }
        image.MarkChanged();
        return image;
    }

    // A smooth field that reaches 1 on each disc's rim and melts neighbouring discs into one shape.
    private static float Field((float X, float Y, float R)[] discs, float x, float y)
    {
        float sum = 0;
        foreach (var (cx, cy, r) in discs)
        {
            float dx = x - cx, dy = y - cy;
            sum += r * r / (dx * dx + dy * dy + 1f);
        }
        return MathF.Sqrt(sum);
    }
}
