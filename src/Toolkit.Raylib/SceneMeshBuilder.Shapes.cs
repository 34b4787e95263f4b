using System.Numerics;

namespace Tallora.Toolkit.Raylib;

internal sealed partial class SceneMeshBuilder
{
    // The six faces of a box: outward normal n and two edges u, v with u × v = n.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    private void Cube()
    {
        foreach (var (n, edge1, edge2) in Faces)
        {
            Vector3 c = n * 0.5f, u = edge1 * 0.5f, v = edge2 * 0.5f;
            Quad(Vertex(c - u - v, n), Vertex(c + u - v, n), Vertex(c + u + v, n), Vertex(c - u + v, n));
        }
    }

    // The direction of a point on a ball: θ down from the top, φ round from +x towards +z.
    private static Vector3 Direction(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static float Angle(int step, int steps) => 2 * MathF.PI * step / steps;

    private void Sphere(int sides)
    {
        int rings = sides / 2;
        int first = _positions.Count;
        for (int i = 0; i <= rings; i++)
            for (int j = 0; j < sides; j++)
            {
                var d = Direction(MathF.PI * i / rings, Angle(j, sides));
                Vertex(d * 0.5f, d);
            }
        Grid(first, rings, sides, skipBand: -1);
    }

    // A column with round ends, built at the part's size: the ends are half-balls of the column's
    // width, stretched to its depth, and the straight part between is what length is left.
    private void Capsule(int sides)
    {
        var s = _scale;
        float body = MathF.Max(s.Y - s.X, 0) / 2;
        var radii = new Vector3(s.X, s.X, s.Z) / 2;
        // An even number of rings, so the equator is one of them.
        int rings = (sides / 2 + 1) / 2 * 2;
        int first = _positions.Count;
        // The equator twice, once for each end, so the straight part is one band of quads.
        for (int ring = 0; ring <= rings + 1; ring++)
        {
            bool upper = ring <= rings / 2;
            int i = upper ? ring : ring - 1;
            float lift = upper ? body : -body;
            for (int j = 0; j < sides; j++)
            {
                var d = Direction(MathF.PI * i / rings, Angle(j, sides));
                Place(d * radii + new Vector3(0, lift, 0), d / radii);
            }
        }
        Grid(first, rings + 1, sides, skipBand: body > 0 ? -1 : rings / 2);
    }

    // Quads between consecutive rings of a ball-like grid; the first and last rings are poles, so
    // their quads are single triangles.
    private void Grid(int first, int rings, int sides, int skipBand)
    {
        for (int i = 0; i < rings; i++)
        {
            if (i == skipBand) continue;
            for (int j = 0; j < sides; j++)
            {
                int k = (j + 1) % sides;
                ushort a = (ushort)(first + i * sides + j), d = (ushort)(first + i * sides + k);
                ushort b = (ushort)(a + sides), c = (ushort)(d + sides);
                if (i > 0) Triangle(a, d, c);
                if (i < rings - 1) Triangle(a, c, b);
            }
        }
    }

    private void Cylinder(int sides)
    {
        int first = _positions.Count;
        for (int j = 0; j < sides; j++)
        {
            var d = Direction(MathF.PI / 2, Angle(j, sides));
            Vertex(d * 0.5f + new Vector3(0, 0.5f, 0), d);
            Vertex(d * 0.5f - new Vector3(0, 0.5f, 0), d);
        }
        for (int j = 0; j < sides; j++)
        {
            int k = (j + 1) % sides;
            ushort top = (ushort)(first + 2 * j), nextTop = (ushort)(first + 2 * k);
            Quad(top, nextTop, (ushort)(nextTop + 1), (ushort)(top + 1));
        }
        Cap(sides, 0.5f, Vector3.UnitY);
        Cap(sides, -0.5f, -Vector3.UnitY);
    }

    private void Cone(int sides)
    {
        // Outward on the slope of a cone as high as it is wide: (cos φ, r/h, sin φ) with r/h = ½.
        int first = _positions.Count;
        for (int j = 0; j < sides; j++)
        {
            float phi = Angle(j, sides), mid = Angle(2 * j + 1, 2 * sides);
            Vertex(new Vector3(0, 0.5f, 0), new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            Vertex(Direction(MathF.PI / 2, phi) * 0.5f - new Vector3(0, 0.5f, 0), new Vector3(MathF.Cos(phi), 0.5f, MathF.Sin(phi)));
        }
        for (int j = 0; j < sides; j++)
        {
            int k = (j + 1) % sides;
            Triangle((ushort)(first + 2 * j), (ushort)(first + 2 * k + 1), (ushort)(first + 2 * j + 1));
        }
        Cap(sides, -0.5f, -Vector3.UnitY);
    }

    // A flat round end at height y, facing along normal (up or down).
    private void Cap(int sides, float y, Vector3 normal)
    {
        ushort centre = Vertex(new Vector3(0, y, 0), normal);
        for (int j = 0; j < sides; j++) Vertex(Direction(MathF.PI / 2, Angle(j, sides)) * 0.5f + new Vector3(0, y, 0), normal);
        for (int j = 0; j < sides; j++)
        {
            ushort a = (ushort)(centre + 1 + j), b = (ushort)(centre + 1 + (j + 1) % sides);
            if (normal.Y > 0) Triangle(centre, b, a);
            else Triangle(centre, a, b);
        }
    }
}
