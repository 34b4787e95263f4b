using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Spatial;
using Color = Tallora.Toolkit.Geometry.Color;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// A model's parts built into meshes on the GPU, in the model's units: one mesh for the plain parts
/// lit at their vertices (matte, glow), one for those lit pixel by pixel (satin, metal), and one per
/// pattern in use (colour and finish go per vertex). Uploaded once; drawing it again under another matrix costs one call a mesh.
/// </summary>
internal sealed unsafe class BakedModel : IDisposable
{
    private readonly List<(Mesh Mesh, Look Look)> _meshes = new();

    public BakedModel(IReadOnlyList<ScenePart> parts, Material3D? surface, float pixelsPerUnit)
    {
        var builders = new Dictionary<Look, List<SceneMeshBuilder>>();
        foreach (var part in parts)
        {
            var material = surface ?? part.Material;
            var look = Look.Of(material);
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

    public IReadOnlyList<(Mesh Mesh, Look Look)> Meshes => _meshes;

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

    /// <summary>
    /// What parts of one mesh share beyond their vertices: whether they are lit pixel by pixel, and
    /// a pattern with its colour and scale (the shader's, so one mesh a pattern).
    /// </summary>
    internal readonly record struct Look(bool PerPixel, SurfacePattern Pattern, Color Color, float Scale)
    {
        // Satin and metal highlights are too tight to blend between vertices without bands.
        public static Look Of(Material3D m) => m.Pattern == SurfacePattern.Plain
            ? new Look(m.Finish is SurfaceFinish.Satin or SurfaceFinish.Metal, SurfacePattern.Plain, Color.Black, 1)
            : new Look(true, m.Pattern, m.PatternColor, m.PatternScale);
    }
}
