using System.Numerics;
using Tallora.Toolkit.Spatial;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Builds a model's parts into one indexed triangle list in the model's own units: each vertex
/// carries its part's colour and finish, so the whole model draws in one call and a turn changes
/// only its matrix. Round shapes get as many sides as their size on screen needs, so small parts
/// (eyes, arrows, a bow string) cost a few dozen triangles rather than hundreds.
/// </summary>
internal sealed partial class SceneMeshBuilder(float pixelsPerUnit)
{
    // The largest gap, in pixels, allowed between a round outline and its polygon: under software
    // GL each triangle costs about as much as a few hundred pixels, so the outlines are not finer
    // than the eye can tell.
    private const float OutlineTolerance = 1f;
    private const int MinSides = 6, MaxSides = 48;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<uint> _colours = new();
    private readonly List<float> _finishes = new();
    private readonly List<ushort> _indices = new();
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    // The part being added: where its vertices go and what they look like.
    private Matrix4x4 _pose;
    private Vector3 _scale;
    private uint _colour;
    private float _finish;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    /// <summary>Vertex colours as R, G, B, A bytes from the lowest.</summary>
    public IReadOnlyList<uint> Colours => _colours;
    /// <summary>Each vertex's <see cref="SurfaceFinish"/>, as a number.</summary>
    public IReadOnlyList<float> Finishes => _finishes;
    public IReadOnlyList<ushort> Indices => _indices;
    /// <summary>The corners of the box around every vertex added (empty: min above max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (_min, _max);

    /// <summary>Whether another part of this shape still fits under the 16-bit index limit.</summary>
    public bool HasRoomFor(ScenePart part) => _positions.Count + VertexBudget(part) <= ushort.MaxValue;

    /// <summary>Adds a part, stretched to its size and placed by its pose, in <paramref name="material"/>'s colour and finish.</summary>
    public void Add(ScenePart part, Material3D material)
    {
        _pose = part.Pose;
        _scale = part.Size;
        var c = material.Color;
        _colour = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        _finish = (float)material.Finish;
        var s = part.Size;
        switch (part.Shape)
        {
            case MeshShape.Cube: Cube(); break;
            case MeshShape.Sphere: Sphere(Sides(MathF.Max(s.X, MathF.Max(s.Y, s.Z)))); break;
            case MeshShape.Cylinder: Cylinder(Sides(MathF.Max(s.X, s.Z))); break;
            case MeshShape.Cone: Cone(Sides(MathF.Max(s.X, s.Z))); break;
            case MeshShape.Capsule: Capsule(Sides(MathF.Max(s.X, s.Z))); break;
        }
    }

    // Sides for a round outline of this diameter: the gap between a circle of radius r and a
    // regular n-gon in it is r(1 − cos(π/n)) ≈ rπ²/2n², kept under the tolerance; an even number
    // of sides (a multiple of four from 12 on) keeps the outline symmetric.
    private int Sides(float diameter)
    {
        float radius = 0.5f * diameter * pixelsPerUnit;
        int n = (int)MathF.Ceiling(MathF.PI * MathF.Sqrt(radius / (2 * OutlineTolerance)));
        n = n < 12 ? (n + 1) / 2 * 2 : (n + 3) / 4 * 4;
        return Math.Clamp(n, MinSides, MaxSides);
    }

    private int VertexBudget(ScenePart part)
    {
        int n = Sides(MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)));
        return part.Shape == MeshShape.Cube ? 24 : (n + 1) * (n / 2 + 2) + 2 * (n + 2);
    }

    // A vertex of the unit shape (inside a unit box round the origin), with its normal there: the
    // part's size stretches it, which bends the normal by the inverse stretch.
    private ushort Vertex(Vector3 unitPosition, Vector3 unitNormal) =>
        Place(unitPosition * _scale, unitNormal / _scale);

    // A vertex already at the part's size, in its unturned frame.
    private ushort Place(Vector3 position, Vector3 normal)
    {
        var p = Vector3.Transform(position, _pose);
        _positions.Add(p);
        _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, _pose)));
        _colours.Add(_colour);
        _finishes.Add(_finish);
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
        return (ushort)(_positions.Count - 1);
    }

    // Counter-clockwise seen from outside, as Raylib's own meshes are.
    private void Triangle(ushort a, ushort b, ushort c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private void Quad(ushort a, ushort b, ushort c, ushort d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
