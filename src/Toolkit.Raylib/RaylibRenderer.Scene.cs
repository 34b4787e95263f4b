using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Spatial;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    private SceneKit? _sceneKit;
    // The frame each viewport's scene was last drawn in: a frame drawn in several regions draws it once.
    private readonly ConditionalWeakTable<Viewport3D, StrongBox<long>> _sceneFrames = new();

    /// <summary>
    /// Draws a viewport's 3-D scene into an off-screen texture of the viewport's size in window
    /// pixels, lit by the viewport's light, and composes it into the canvas where the viewport lies.
    /// </summary>
    public void DrawScene(Viewport3D viewport, RectF rect, float opacity)
    {
        if (opacity <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        int width = Math.Max(1, (int)MathF.Ceiling(rect.Width * _pixelsPerUnit));
        int height = Math.Max(1, (int)MathF.Ceiling(rect.Height * _pixelsPerUnit));
        _sceneKit ??= new SceneKit();
        var target = _sceneKit.TargetFor(viewport, width, height, _frame);

        var drawnIn = _sceneFrames.GetValue(viewport, _ => new StrongBox<long>(-1));
        if (drawnIn.Value != _frame)
        {
            drawnIn.Value = _frame;
            // The 2-D batch so far goes out first; the scissor of an enclosing clip must not cut the texture.
            Rlgl.DrawRenderBatchActive();
            if (_clipCount > 0) RL.EndScissorMode();
            RL.BeginTextureMode(target);
            _sceneKit.Draw(viewport, width, height);
            RL.EndTextureMode();
            // Raylib has one target at a time: a frame drawn off-screen goes back to its own.
            if (_target is { } canvas) RL.BeginTextureMode(canvas);
            if (_clipCount > 0) Scissor(_clips[_clipCount - 1]);
        }

        // Render textures are stored bottom row first, hence the negative source height.
        byte alpha = (byte)Math.Clamp(MathF.Round(255 * opacity), 0, 255);
        Push();
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), ToRectangle(rect), Vector2.Zero, 0f,
            new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
        Rlgl.PopMatrix();
    }

    private void DisposeScene()
    {
        _sceneKit?.Dispose();
        _sceneKit = null;
    }
}
