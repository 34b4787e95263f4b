/*
 * Loads one shader pair into a Raylib material and feeds its uniforms for SceneKit, which calls
 * SetLight once per scene drawn, then SetPattern before each mesh drawn with Material, since
 * uniform values stay in the program until set again.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>One of the scene shaders loaded, with the material that carries it and its uniforms.</summary>
internal sealed unsafe class SceneProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _lightDir, _viewPos, _ambient, _pattern, _patternColor, _patternScale;

    public SceneProgram((string Vertex, string Fragment) source)
    {
        _shader = RL.LoadShaderFromMemory(source.Vertex, source.Fragment);
        _lightDir = RL.GetShaderLocation(_shader, "lightDir");
        _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        _ambient = RL.GetShaderLocation(_shader, "ambient");
        // GetShaderLocation gives -1 for a uniform the program lacks, as with the three pattern
        // ones under SceneShader.VertexLit; SetPattern relies on that.
        _pattern = RL.GetShaderLocation(_shader, "pattern");
        _patternColor = RL.GetShaderLocation(_shader, "patternColor");
        _patternScale = RL.GetShaderLocation(_shader, "patternScale");
        Material = RL.LoadMaterialDefault();
        Material.Shader = _shader;
        // Colours come with the vertices.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    public Material Material;

    /// <summary>
    /// Both vectors must be in the z-mirrored frame of the model matrices; direction is the way the
    /// light travels, which the shader negates.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 eye, float ambient)
    {
        RL.SetShaderValue(_shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Float);
    }

    public void SetPattern(in BakedModel.Look look)
    {
        if (_pattern < 0) return;
        // Sent before the plain check, or a plain mesh would keep the pattern of the mesh before
        // it.
        RL.SetShaderValue(_shader, _pattern, (int)look.Pattern, ShaderUniformDataType.Int);
        if (look.Pattern == Spatial.SurfacePattern.Plain) return;
        var p = look.Color;
        // Bytes become the shader's 0 to 1 range: 51 gives 0.2.
        RL.SetShaderValue(_shader, _patternColor, new Vector4(p.R, p.G, p.B, p.A) / 255f, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _patternScale, look.Scale, ShaderUniformDataType.Float);
    }

    // The default material's texture belongs to Raylib; only the shader is ours.
    public void Dispose() => RL.UnloadShader(_shader);
}
