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
    /// Into a window's kept picture, an opaque, upright scene is drawn straight where it lies instead,
    /// cut to the region being drawn: under software GL the off-screen pass alone costs a third of a
    /// millisecond.
    /// </summary>
    public void DrawScene(Viewport3D viewport, RectF rect, float opacity)
    {
        if (opacity <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        _sceneKit ??= new SceneKit();
        if (_target is { } kept && opacity >= 1 && TryWindowPixels(rect, out var pixels))
        {
            DrawSceneInto(kept, viewport, pixels);
            return;
        }
        int width = Math.Max(1, (int)MathF.Ceiling(rect.Width * _pixelsPerUnit));
        int height = Math.Max(1, (int)MathF.Ceiling(rect.Height * _pixelsPerUnit));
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

    // Into a kept picture, an opaque scene is drawn where it lies, cut to the region being drawn.
    private void DrawSceneInto(RenderTexture2D canvas, Viewport3D viewport, RectF pixels)
    {
        var cut = _clipCount > 0 ? pixels.Intersect(_clips[_clipCount - 1]) : pixels;
        if (cut.Width <= 0 || cut.Height <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Scissor(cut);
        int x = (int)pixels.X, y = (int)pixels.Y, width = (int)pixels.Width, height = (int)pixels.Height;
        // GL counts viewport rows from the bottom.
        Rlgl.Viewport(x, canvas.Texture.Height - (y + height), width, height);
        _sceneKit!.DrawDirect(viewport, width, height);
        Rlgl.Viewport(0, 0, canvas.Texture.Width, canvas.Texture.Height);
        if (_clipCount > 0) Scissor(_clips[_clipCount - 1]);
        else RL.EndScissorMode();
    }

    // The scene's rectangle in whole window pixels, when it lies upright and unmirrored on the window.
    private bool TryWindowPixels(RectF rect, out RectF pixels)
    {
        var m = _local * _canvasToWindow;
        pixels = default;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), m);
        float x = MathF.Round(a.X), y = MathF.Round(a.Y);
        pixels = new RectF(x, y, MathF.Max(1, MathF.Round(b.X) - x), MathF.Max(1, MathF.Round(b.Y) - y));
        return true;
    }

    private void DisposeScene()
    {
        _sceneKit?.Dispose();
        _sceneKit = null;
    }
}
