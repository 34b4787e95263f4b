using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tallora.Toolkit.Spatial;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// What the window draws 3-D scenes with: each model built once into meshes (see
/// <see cref="BakedModel"/>), two lit shaders (<see cref="SceneShader"/>), and an off-screen target per viewport that keeps its
/// picture between frames, so only where something moved is drawn again. Scenes come in the
/// left-handed frame of <see cref="Viewport3D"/>; Raylib's is right-handed, so every position is
/// mirrored in z on the way (which leaves the picture as the scene describes it).
/// </summary>
internal sealed unsafe class SceneKit : IDisposable
{
    // Targets of viewports not drawn for this many frames are released; built models a while later.
    private const int IdleFrames = 120;
    private const int IdleModelFrames = 600;
    // rlgl's face names for rlSetCullFace.
    private const int CullFront = 0, CullBack = 1;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly SceneProgram _vertexLit = new(SceneShader.VertexLit), _pixelLit = new(SceneShader.PixelLit);
    private readonly Dictionary<Viewport3D, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BakeKey, BakedModel> _baked = new();
    private readonly List<(BakedModel Model, Matrix4x4 Matrix)> _models = new();
    private long _frame;

    /// <summary>The off-screen target of a viewport, made (again) at the size asked for.</summary>
    public RenderTexture2D TargetFor(Viewport3D viewport, int width, int height, long frame)
    {
        _frame = frame;
        if (!_targets.TryGetValue(viewport, out var target) || target.Width != width || target.Height != height)
        {
            if (target != null) RL.UnloadRenderTexture(target.Texture);
            var texture = RL.LoadRenderTexture(width, height);
            // The target is made at the viewport's size in window pixels and composed one to one.
            RL.SetTextureFilter(texture.Texture, TextureFilter.Point);
            target = new Target { Texture = texture, Width = width, Height = height };
            _targets[viewport] = target;
        }
        target.LastUsed = frame;
        foreach (var (other, t) in _targets)
        {
            if (frame - t.LastUsed < IdleFrames) continue;
            RL.UnloadRenderTexture(t.Texture);
            _targets.Remove(other);
        }
        foreach (var (key, model) in _baked)
        {
            if (frame - model.LastUsed < IdleModelFrames) continue;
            model.Dispose();
            _baked.Remove(key);
        }
        return target.Texture;
    }

    /// <summary>
    /// Draws the viewport's models into the target being drawn to (the one <see cref="TargetFor"/>
    /// gave): all of it when the camera, light or size changed, else only where a model moved.
    /// </summary>
    public void Draw(Viewport3D viewport, int width, int height)
    {
        var view = Prepare(viewport, width, height);
        var bg = view.Background;
        var damage = _targets.TryGetValue(viewport, out var target) ? target.Damage : null;
        var region = damage?.Region(view, _models);
        if (region is { IsEmpty: true }) return;
        if (region is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
        RL.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, bg.A));
        DrawModels(view);
        if (region != null) Rlgl.DisableScissorTest();
        damage?.Drawn(view, _models);
    }

    /// <summary>
    /// Draws all of the viewport's models straight into the target being drawn to, over its
    /// background, inside the GL viewport (<paramref name="width"/> by <paramref name="height"/>
    /// pixels) and scissor the caller has set: for a window that keeps its picture, which saves the
    /// off-screen pass and its composing.
    /// </summary>
    public void DrawDirect(Viewport3D viewport, int width, int height)
    {
        var view = Prepare(viewport, width, height);
        var bg = view.Background;
        // Clears colour and depth inside the scissor only.
        RL.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, bg.A));
        DrawModels(view);
    }

    // The camera and light of a viewport seen at a size, with its models built for that size in _models.
    private SceneDamage.SceneView Prepare(Viewport3D viewport, int width, int height)
    {
        var view = new SceneDamage.SceneView(Mirror(viewport.CameraPosition), Mirror(viewport.CameraTarget), viewport.FieldOfView,
            Mirror(Vector3.Normalize(viewport.LightDirection)), Math.Clamp(viewport.Ambient, 0, 1), viewport.Background, width, height);
        float pixelsPerUnit = DetailFor(viewport, height);
        _models.Clear();
        foreach (var m in viewport.Models) _models.Add((Bake(m, pixelsPerUnit), m.World * MirrorZ));
        return view;
    }

    private void DrawModels(in SceneDamage.SceneView view)
    {
        BeginPerspective(view);
        // Mirroring turns the faces' winding round, so what Raylib takes for front faces are the backs.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _vertexLit.SetLight(view.Light, view.Eye, view.Ambient);
        _pixelLit.SetLight(view.Light, view.Eye, view.Ambient);
        foreach (var (model, matrix) in _models)
        {
            // Raylib's matrices are column-major with the translation in the last column: the
            // transpose of System.Numerics' row-vector matrices.
            var transform = Matrix4x4.Transpose(matrix);
            foreach (var (mesh, look) in model.Meshes)
            {
                var program = look.PerPixel ? _pixelLit : _vertexLit;
                program.SetPattern(look);
                RL.DrawMesh(mesh, program.Material, transform);
            }
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        RL.EndMode3D();
    }

    // As Raylib's BeginMode3D, but with the aspect of the scene's own rectangle rather than of the
    // whole target, which may be the window's kept picture.
    private static void BeginPerspective(in SceneDamage.SceneView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        double top = near * Math.Tan(view.FieldOfView * 0.5 * Math.PI / 180);
        double right = top * view.Width / view.Height;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(view.Eye, view.Target, Vector3.UnitY));
        Rlgl.EnableDepthTest();
    }

    // Pixels per unit of length at the camera's target, in steps of half an octave, so models are
    // built again only when the view's scale changes by that much.
    private static float DetailFor(Viewport3D viewport, int height)
    {
        float distance = MathF.Max(Vector3.Distance(viewport.CameraPosition, viewport.CameraTarget), 1e-3f);
        float fov = Math.Clamp(viewport.FieldOfView, 1f, 179f) * MathF.PI / 180;
        float perUnit = height / (2 * distance * MathF.Tan(fov / 2));
        return MathF.Pow(2, MathF.Ceiling(2 * MathF.Log2(MathF.Max(perUnit, 1))) / 2);
    }

    private BakedModel Bake(in ModelDraw draw, float pixelsPerUnit)
    {
        var key = new BakeKey(draw.Parts, draw.Surface, pixelsPerUnit);
        if (!_baked.TryGetValue(key, out var model)) _baked[key] = model = new BakedModel(draw.Parts, draw.Surface, pixelsPerUnit);
        model.LastUsed = _frame;
        return model;
    }

    private static Vector3 Mirror(Vector3 v) => v with { Z = -v.Z };

    public void Dispose()
    {
        foreach (var t in _targets.Values) RL.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        foreach (var m in _baked.Values) m.Dispose();
        _baked.Clear();
        _vertexLit.Dispose();
        _pixelLit.Dispose();
    }

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public int Width, Height;
        public long LastUsed;
        public readonly SceneDamage Damage = new();
    }

    // A model's parts are the same list for a template and its copies; the surface compares by value.
    private readonly struct BakeKey(IReadOnlyList<ScenePart> parts, Material3D? surface, float pixelsPerUnit) : IEquatable<BakeKey>
    {
        private readonly IReadOnlyList<ScenePart> _parts = parts;
        private readonly Material3D? _surface = surface;
        private readonly float _pixelsPerUnit = pixelsPerUnit;

        public bool Equals(BakeKey other) =>
            ReferenceEquals(_parts, other._parts) && Equals(_surface, other._surface) && _pixelsPerUnit == other._pixelsPerUnit;

        public override bool Equals(object? obj) => obj is BakeKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_parts), _surface, _pixelsPerUnit);
    }
}
