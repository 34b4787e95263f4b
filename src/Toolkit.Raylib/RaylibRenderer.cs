using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Color = Tallora.Toolkit.Geometry.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Draws the toolkit's scene with Raylib. Each call is drawn in local units under the matrix given by
/// <see cref="SetTransform"/>, combined with the canvas-to-window matrix of the frame, so rotated and
/// scaled elements (text included) draw as they are laid out. Needs an open Raylib window.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly float[] _matrix = new float[16];
    private Matrix3x2 _canvasToWindow = Matrix3x2.Identity;
    private Matrix3x2 _local = Matrix3x2.Identity;
    private float _pixelsPerUnit = 1f;
    private RectF[] _clips = new RectF[16];
    private int _clipCount;
    // Clips under the region being drawn (BeginRegion): the region itself, which PopClip keeps.
    private int _baseClips;
    private RenderTexture2D? _target;
    private long _frame;
    private bool _disposed;

    /// <summary>
    /// Creates a renderer. The font is <paramref name="fontPath"/> when it names a readable .ttf or
    /// .otf file, else (when <paramref name="searchSystemFonts"/>) the one fontconfig
    /// (<c>fc-match</c>) reports, else Raylib's built-in font; <paramref name="logError"/> receives
    /// one line when the built-in font has to be used. A search made beforehand (<paramref name="found"/>)
    /// stands in for the path and the system search.
    /// Text is measured with glyphs rasterised at about <paramref name="glyphPixelSize"/> pixels
    /// (default: 40 times <paramref name="contentScale"/>, the monitor's) and drawn from glyphs rasterised
    /// near its size on screen: the canvas-to-window matrix of the frame says that size, since the window
    /// is drawn in its own pixels.
    /// </summary>
    public RaylibRenderer(string? fontPath = null, Action<string>? logError = null, int glyphPixelSize = 0, bool searchSystemFonts = true,
        bool feathered = false, FontLookup? found = null, float contentScale = 1)
    {
        Feathered = feathered;
        if (!RL.IsWindowReady()) throw new InvalidOperationException("A Raylib window must be open before a renderer is made.");
        // Text is measured with glyphs of about a heading's size on screen.
        if (glyphPixelSize <= 0) glyphPixelSize = (int)MathF.Round(GlyphFont.DefaultMetricsPixelSize * Math.Clamp(contentScale, 1f, 4f));
        string? problem;
        string? path;
        if (found != null) (path, problem, searchSystemFonts) = (found.Path, found.Problem, true);
        else path = FontLocator.Find(fontPath, searchSystemFonts, out problem);
        if (path == null)
        {
            const string none = "no TrueType font was found on this system (fc-match)";
            string reason = problem == null ? none : searchSystemFonts ? $"{problem}, and {none}" : problem;
            logError?.Invoke($"Font: {reason}; text is drawn with Raylib's built-in font, which lacks most letters beyond Latin-1.");
        }
        else if (problem != null)
        {
            logError?.Invoke($"Font: {problem}; using '{path}' instead.");
        }
        _font = new GlyphFont(path, glyphPixelSize, logError, found?.Prepared);
        SetMatrix();
    }

    /// <summary>Whether rounded shapes, polygons and slanted lines get anti-aliased (feathered) edges of their own.</summary>
    public bool Feathered { get; }

    /// <summary>The font file text is drawn with, or null when Raylib's built-in font is used.</summary>
    public string? FontPath => _font.FilePath;

    /// <summary>How many glyphs the font atlas holds now.</summary>
    public int GlyphCount => _font.GlyphCount;

    /// <summary>How many blocks of 128 codepoints have been rasterised, at one size each (it grows as new characters and sizes appear).</summary>
    public int FontRasterisations => _font.Rasterisations;

    /// <summary>The matrix from canvas units to window units for the frame being drawn.</summary>
    public Matrix3x2 CanvasToWindow => _canvasToWindow;

    /// <summary>
    /// Starts a frame drawn with the given canvas-to-window matrix (a uniform scale and offset).
    /// Call after Raylib's BeginDrawing, and after BeginTextureMode when the frame is drawn into
    /// <paramref name="target"/>, a render texture of the window's size, instead of the window.
    /// </summary>
    public void BeginFrame(in Matrix3x2 canvasToWindow, RenderTexture2D? target = null)
    {
        _frame++;
        _canvasToWindow = canvasToWindow;
        _target = target;
        _local = Matrix3x2.Identity;
        _clipCount = 0;
        _baseClips = 0;
        SetMatrix();
        // Mirrored elements flip the winding of Raylib's quads; nothing in 2-D wants faces culled.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends a frame: drops clips left open and releases textures of images no longer drawn.</summary>
    public void EndFrame()
    {
        if (_clipCount > 0)
        {
            _clipCount = 0;
            RL.EndScissorMode();
        }
        _baseClips = 0;
        _target = null;
        if (_frame % TextureTrimInterval == 0) TrimTextures();
    }

    /// <summary>
    /// Cuts everything drawn until <see cref="EndRegion"/> to a rectangle in window units (rounded to
    /// whole units), clips pushed meanwhile included; a clear of the target clears only the region.
    /// </summary>
    public void BeginRegion(RectF window)
    {
        _clipCount = 0;
        _clips[_clipCount++] = window;
        _baseClips = 1;
        Scissor(window);
    }

    /// <summary>Ends the region begun last, drawing what it batched.</summary>
    public void EndRegion()
    {
        _clipCount = 0;
        _baseClips = 0;
        RL.EndScissorMode();
    }

    /// <inheritdoc />
    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        _local = localToCanvas;
        SetMatrix();
    }

    /// <inheritdoc />
    public void FillRect(RectF rect, Color color)
    {
        if (color.A == 0) return;
        Push();
        RL.DrawRectangleRec(ToRectangle(rect), ToRaylib(color));
        Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (color.A == 0) return;
        float shorter = MathF.Min(MathF.Abs(rect.Width), MathF.Abs(rect.Height));
        if (radius <= 0 || shorter <= 0)
        {
            FillRect(rect, color);
            return;
        }
        float roundness = MathF.Min(1f, 2f * radius / shorter);
        // Segments per corner follow the corner's size on screen, not in local units.
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Min(radius, shorter / 2) * _pixelsPerUnit / 2f) + 2, 3, 32);
        if (Feathered)
        {
            FeatheredRoundedRect(rect, radius, segments, color);
            return;
        }
        Push();
        RL.DrawRectangleRounded(ToRectangle(rect), roundness, segments, ToRaylib(color));
        Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void StrokeRect(RectF rect, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0) return;
        Push();
        RL.DrawRectangleLinesEx(ToRectangle(rect), Hairline(thickness), ToRaylib(color));
        Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0) return;
        // Slanted lines get feathered edges; level and upright ones are crisp as they are.
        if (Feathered && from.X != to.X && from.Y != to.Y)
        {
            FeatheredLine(from, to, Hairline(thickness), color);
            return;
        }
        Push();
        RL.DrawLineEx(from, to, Hairline(thickness), ToRaylib(color));
        Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PixelImage? image, Color color)
    {
        if (points.Length < 3 || color.A == 0) return;
        Texture2D texture;
        bool textured = image != null && uvs.Length >= points.Length;
        if (Feathered && !textured)
        {
            FeatheredPolygon(points, color);
            return;
        }
        Vector2 plainUv = default;
        if (textured)
        {
            texture = TextureFor(image!);
        }
        else
        {
            // Untextured shapes sample Raylib's white shapes texture, as its own shapes do.
            texture = RL.GetShapesTexture();
            var r = RL.GetShapesTextureRectangle();
            plainUv = new Vector2((r.X + r.Width / 2) / texture.Width, (r.Y + r.Height / 2) / texture.Height);
        }
        int triangles = points.Length - 2;
        Rlgl.CheckRenderBatchLimit(triangles * 4);
        Push();
        // Quads with the last corner repeated, as Raylib's own fans: rlBegin with another mode would
        // start a new draw call on the default texture and lose the one set here.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i <= triangles; i++)
        {
            Vertex(points, uvs, textured, plainUv, 0);
            Vertex(points, uvs, textured, plainUv, i);
            Vertex(points, uvs, textured, plainUv, i + 1);
            Vertex(points, uvs, textured, plainUv, i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void DrawImage(PixelImage image, RectF dest, RectF sourceUv, Color tint)
    {
        if (tint.A == 0) return;
        var texture = TextureFor(image);
        var source = new Rectangle(sourceUv.X * texture.Width, sourceUv.Y * texture.Height,
            sourceUv.Width * texture.Width, sourceUv.Height * texture.Height);
        Push();
        RL.DrawTexturePro(texture, source, ToRectangle(dest), Vector2.Zero, 0f, ToRaylib(tint));
        Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void PushClip(RectF canvasRect)
    {
        var a = Vector2.Transform(new Vector2(canvasRect.X, canvasRect.Y), _canvasToWindow);
        var b = Vector2.Transform(new Vector2(canvasRect.Right, canvasRect.Bottom), _canvasToWindow);
        var window = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (_clipCount > 0) window = window.Intersect(_clips[_clipCount - 1]);
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount++] = window;
        Scissor(window);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (_clipCount <= _baseClips) return;
        _clipCount--;
        if (_clipCount == 0) RL.EndScissorMode();
        else Scissor(_clips[_clipCount - 1]);
    }

    /// <summary>Releases the font and the textures. The window must still be open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.DrawRenderBatchActive();
        foreach (var entry in _textures.Values) RL.UnloadTexture(entry.Texture);
        _textures.Clear();
        DisposeScene();
        _font.Dispose();
    }

    private static void Scissor(RectF window)
    {
        int x = (int)MathF.Round(window.X), y = (int)MathF.Round(window.Y);
        int w = Math.Max(0, (int)MathF.Round(window.Right) - x), h = Math.Max(0, (int)MathF.Round(window.Bottom) - y);
        RL.BeginScissorMode(x, y, w, h);
    }

    private static void Vertex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, bool textured, Vector2 plainUv, int i)
    {
        var uv = textured ? uvs[i] : plainUv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(points[i].X, points[i].Y);
    }

    private void SetMatrix()
    {
        var m = _local * _canvasToWindow;
        // Column-major, as rlMultMatrixf reads it; the 2-D affine part sits in the top-left and the translation in the last column.
        var f = _matrix;
        f[0] = m.M11; f[1] = m.M12; f[2] = 0; f[3] = 0;
        f[4] = m.M21; f[5] = m.M22; f[6] = 0; f[7] = 0;
        f[8] = 0; f[9] = 0; f[10] = 1; f[11] = 0;
        f[12] = m.M31; f[13] = m.M32; f[14] = 0; f[15] = 1;
        _pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
    }

    // Raylib applies a pushed matrix to each vertex as it is batched, so every primitive (and each
    // glyph quad) lands transformed, and batching across calls is kept.
    private void Push()
    {
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        fixed (float* m = _matrix) Rlgl.MultMatrixf(m);
    }

    // Lines thinner than a window pixel (a 1-unit border in a small window) would drop out in
    // places; they are kept one pixel wide.
    private float Hairline(float thickness) => _pixelsPerUnit > 0 ? MathF.Max(thickness, 1f / _pixelsPerUnit) : thickness;

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);
}
