using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Spatial;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// What the window draws 3-D scenes with: one mesh per shape, a lit shader, and an off-screen
/// target per viewport. Scenes come in the left-handed frame of <see cref="Viewport3D"/>; Raylib's
/// is right-handed, so every position is mirrored in z on the way (which leaves the picture as
/// the scene describes it).
/// </summary>
internal sealed unsafe class SceneKit : IDisposable
{
    // Targets of viewports not drawn for this many frames are released.
    private const int IdleFrames = 120;
    // rlgl's face names for rlSetCullFace.
    private const int CullFront = 0, CullBack = 1;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    // Raylib's cylinders and cones stand on y = 0; the scene's fill a unit box around the origin.
    private static readonly Matrix4x4 Lower = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private readonly Mesh _cube, _sphere, _cylinder, _cone;
    private readonly Shader _shader;
    private Material _material;
    private readonly int _lightDir, _viewPos, _ambient, _finish, _pattern, _patternColor, _patternScale;
    private readonly Dictionary<Viewport3D, Target> _targets = new(ReferenceEqualityComparer.Instance);

    public SceneKit()
    {
        _cube = RL.GenMeshCube(1, 1, 1);
        _sphere = RL.GenMeshSphere(0.5f, 12, 16);
        _cylinder = RL.GenMeshCylinder(0.5f, 1, 16);
        _cone = RL.GenMeshCone(0.5f, 1, 16);
        _shader = RL.LoadShaderFromMemory(SceneShader.Vertex, SceneShader.Fragment);
        _lightDir = RL.GetShaderLocation(_shader, "lightDir");
        _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        _ambient = RL.GetShaderLocation(_shader, "ambient");
        _finish = RL.GetShaderLocation(_shader, "finish");
        _pattern = RL.GetShaderLocation(_shader, "pattern");
        _patternColor = RL.GetShaderLocation(_shader, "patternColor");
        _patternScale = RL.GetShaderLocation(_shader, "patternScale");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The off-screen target of a viewport, made (again) at the size asked for.</summary>
    public RenderTexture2D TargetFor(Viewport3D viewport, int width, int height, long frame)
    {
        if (!_targets.TryGetValue(viewport, out var target) || target.Width != width || target.Height != height)
        {
            if (target != null) RL.UnloadRenderTexture(target.Texture);
            var texture = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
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
        return target.Texture;
    }

    /// <summary>Draws the viewport's collected solids into the target being drawn to.</summary>
    public void Draw(Viewport3D viewport, int width, int height)
    {
        var bg = viewport.Background;
        RL.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, bg.A));
        var camera = new Camera3D
        {
            Position = Mirror(viewport.CameraPosition),
            Target = Mirror(viewport.CameraTarget),
            Up = Vector3.UnitY,
            FovY = viewport.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        RL.BeginMode3D(camera);
        Rlgl.EnableDepthTest();
        // Mirroring turns the faces' winding round, so what Raylib takes for front faces are the backs.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        var light = Mirror(Vector3.Normalize(viewport.LightDirection));
        var eye = camera.Position;
        float ambient = Math.Clamp(viewport.Ambient, 0, 1);
        RL.SetShaderValue(_shader, _lightDir, light, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Float);
        foreach (var draw in viewport.Draws) DrawSolid(draw);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        RL.EndMode3D();
    }

    private void DrawSolid(in SceneDraw d)
    {
        SetMaterial(d.Material);
        var pose = d.Pose * MirrorZ;
        var s = d.Size;
        switch (d.Shape)
        {
            case MeshShape.Cube: Mesh(_cube, Matrix4x4.CreateScale(s) * pose); break;
            case MeshShape.Sphere: Mesh(_sphere, Matrix4x4.CreateScale(s) * pose); break;
            case MeshShape.Cylinder: Mesh(_cylinder, Lower * Matrix4x4.CreateScale(s) * pose); break;
            case MeshShape.Cone: Mesh(_cone, Lower * Matrix4x4.CreateScale(s) * pose); break;
            case MeshShape.Capsule:
                // A column as long as the capsule less its two round ends, and a ball at each end.
                float body = MathF.Max(s.Y - s.X, 0);
                var ball = Matrix4x4.CreateScale(s.X, s.X, s.Z);
                if (body > 0) Mesh(_cylinder, Lower * Matrix4x4.CreateScale(s.X, body, s.Z) * pose);
                Mesh(_sphere, ball * Matrix4x4.CreateTranslation(0, body / 2, 0) * pose);
                Mesh(_sphere, ball * Matrix4x4.CreateTranslation(0, -body / 2, 0) * pose);
                break;
        }
    }

    // Raylib's matrices are column-major with the translation in the last column: the transpose
    // of System.Numerics' row-vector matrices.
    private void Mesh(Mesh mesh, in Matrix4x4 world) => RL.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));

    private void SetMaterial(Material3D m)
    {
        var c = m.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        RL.SetShaderValue(_shader, _finish, (int)m.Finish, ShaderUniformDataType.Int);
        RL.SetShaderValue(_shader, _pattern, (int)m.Pattern, ShaderUniformDataType.Int);
        var p = m.PatternColor;
        RL.SetShaderValue(_shader, _patternColor, new Vector4(p.R, p.G, p.B, p.A) / 255f, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _patternScale, m.PatternScale, ShaderUniformDataType.Float);
    }

    private static Vector3 Mirror(Vector3 v) => v with { Z = -v.Z };

    public void Dispose()
    {
        foreach (var t in _targets.Values) RL.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        RL.UnloadMesh(_cube);
        RL.UnloadMesh(_sphere);
        RL.UnloadMesh(_cylinder);
        RL.UnloadMesh(_cone);
        // The default material's texture belongs to Raylib; only the shader is ours.
        RL.UnloadShader(_shader);
    }

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public int Width, Height;
        public long LastUsed;
    }
}
