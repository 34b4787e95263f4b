using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Spatial;
using Color = Tallora.Toolkit.Geometry.Color;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// A model's parts built into meshes on the GPU, in the model's units: one mesh for all plain parts
/// (colour and finish per vertex) and one per pattern in use, since a pattern's colours and scale
/// are the shader's. Uploaded once; drawing it again under another matrix costs one call a mesh.
/// </summary>
internal sealed unsafe class BakedModel : IDisposable
{
    private readonly List<(Mesh Mesh, Patterned Look)> _meshes = new();

    public BakedModel(IReadOnlyList<ScenePart> parts, Material3D? surface, float pixelsPerUnit)
    {
        var builders = new Dictionary<Patterned, List<SceneMeshBuilder>>();
        foreach (var part in parts)
        {
            var material = surface ?? part.Material;
            var look = Patterned.Of(material);
            if (!builders.TryGetValue(look, out var list)) builders[look] = list = [new SceneMeshBuilder(pixelsPerUnit)];
            if (!list[^1].HasRoomFor(part)) list.Add(new SceneMeshBuilder(pixelsPerUnit));
            list[^1].Add(part, material);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (look, list) in builders)
            foreach (var builder in list)
            {
                if (builder.TriangleCount == 0) continue;
                _meshes.Add((Upload(builder), look));
                min = Vector3.Min(min, builder.Bounds.Min);
                max = Vector3.Max(max, builder.Bounds.Max);
                Triangles += builder.TriangleCount;
            }
        Bounds = (min, max);
    }

    /// <summary>The box round every vertex, in the model's units (min above max when there is nothing to draw).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>Triangles over all meshes.</summary>
    public int Triangles { get; }

    /// <summary>The frame it was last drawn in, for releasing models no longer shown.</summary>
    public long LastUsed { get; set; }

    public IReadOnlyList<(Mesh Mesh, Patterned Look)> Meshes => _meshes;

    private static Mesh Upload(SceneMeshBuilder b)
    {
        var mesh = new Mesh(b.VertexCount, b.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colours = mesh.ColorsAs<uint>();
        var finishes = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < b.VertexCount; i++)
        {
            positions[i] = b.Positions[i];
            normals[i] = b.Normals[i];
            colours[i] = b.Colours[i];
            finishes[i] = new Vector2(b.Finishes[i], 0);
        }
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.Indices.Count; i++) indices[i] = b.Indices[i];
        RL.UploadMesh(ref mesh, false);
        // The GPU has its copy; the CPU one would only take memory (UnloadMesh frees null pointers
        // fine). The indices stay: DrawMesh draws indexed only while they are there.
        FreeCpuCopy(ref mesh);
        return mesh;
    }

    private static void FreeCpuCopy(ref Mesh mesh)
    {
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.Colors);
        RL.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.TexCoords = null;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes) RL.UnloadMesh(mesh);
        _meshes.Clear();
    }

    /// <summary>What parts of one mesh share beyond their vertices: a pattern, its colour and scale (all parts plain for <see cref="Plain"/>).</summary>
    internal readonly record struct Patterned(SurfacePattern Pattern, Color Color, float Scale)
    {
        public static readonly Patterned Plain = new(SurfacePattern.Plain, Color.Black, 1);

        public static Patterned Of(Material3D m) =>
            m.Pattern == SurfacePattern.Plain ? Plain : new Patterned(m.Pattern, m.PatternColor, m.PatternScale);
    }
}
