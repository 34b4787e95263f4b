using System.Numerics;
using Raylib_cs;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Draws the window's frames and shows them: whole, or only the regions where a frame's draw calls
/// differ from the ones last drawn.
/// While frames keep coming (an animation runs), the window keeps its picture in a render texture of
/// its size and, each drawn frame, draws again only the regions where this frame's draw calls differ
/// from the last drawn ones, then copies the texture to the window. Under software GL a screen where
/// a few things move costs about what those few things cost, not the whole screen. A picture that
/// asks for its next frame at a set time (a caret's blink) is kept too, so a blink draws only the
/// caret's region. A window that draws now and then for other reasons (a hover) draws whole frames
/// and holds no texture: the first frame and an idle window cost no more than without it.
/// </summary>
internal sealed unsafe class KeptPicture : IDisposable
{
    // Past this share of the window, one pass over everything costs less than many regions.
    private const float FullRedrawShare = 0.6f;
    // How far a call's pixels may reach outside its bounds: soft edges and filtering.
    private const float RegionPadding = 2f;

    // Drawn frames in a row, each within the options' gap of the one before, after which the picture
    // is kept; a frame after a longer gap (a caret's blink) is drawn whole.
    private const int BusyFramesToKeep = 20;
    // A kept picture not used for this long is let go.
    private const double IdleSecondsToRelease = 3;

    private readonly DamageRegions _damage = new();
    private readonly RaylibRenderer _renderer;
    private readonly WindowOptions _options;
    private readonly UiRoot _root;
    // What was drawn last, to compare the next frame with.
    private readonly DisplayList _drawn;
    // The frame being drawn, during Draw.
    private DisplayList _list;
    private Matrix3x2 _canvasToWindow = Matrix3x2.Identity;
    private Matrix3x2 _windowToCanvas = Matrix3x2.Identity;
    private ulong _drawnSignature;
    private bool _mustDraw = true;
    // The GL may give the back buffer its new size only at the swap that follows a resize (Mesa's
    // software GL does), so the first frame drawn after one can land in a buffer of the old size. The
    // frame after it is drawn whole again, so that no region-only frame (a caret's blink) builds on it.
    private int _wholeFramesAfterResize;
    // Set during Draw when a screenshot reads the frame back before it is shown.
    private bool _capturing;
    private int _busyFrames;
    private double _lastDrawStart = double.NegativeInfinity;
    private double _lastKeptStart = double.NegativeInfinity;
    private RenderTexture2D _canvas;
    private bool _hasCanvas;
    // A depth buffer costs as much memory as the picture: the texture has one only while 3-D scenes are drawn into it.
    private bool _canvasHasDepth;
    private bool _canvasStale = true;
    // Set when the GL at hand could not make the texture: frames are then drawn whole, as before.
    private bool _canvasUnavailable;
    private Geometry.Color _canvasBackground;
    private Action<PixelImage>? _keepTexture;
    private SubBufferCopy? _subBuffer;
    private bool _subBufferLooked;
    // The window-pixel regions of a frame shown by copying them alone (see PresentRegions); room for as many
    // as the damage holds, so that showing them allocates nothing.
    private readonly List<RectF> _shownRegions;

    public KeptPicture(RaylibRenderer renderer, WindowOptions options, UiRoot root)
    {
        _renderer = renderer;
        _options = options;
        _root = root;
        _drawn = new DisplayList(renderer);
        _list = _drawn;
        _shownRegions = new List<RectF>(_damage.MaxRegions);
    }

    /// <summary>Frames drawn so far.</summary>
    public long Redraws { get; private set; }

    /// <summary>Whether the next frame has to be drawn even if it draws what the last one drew (the window changed).</summary>
    public bool MustDraw => _mustDraw;

    /// <summary>Regions drawn again by the last drawn frame (0 when it only showed the kept picture again).</summary>
    public int LastRegionCount { get; private set; }

    /// <summary>Whether the last drawn frame drew the whole window rather than regions of it.</summary>
    public bool LastDrewEverything { get; private set; }

    /// <summary>
    /// Whether the last drawn frame was shown by copying its few regions to the window rather than
    /// by swapping the whole picture (where the GL can: Mesa's GLX_MESA_copy_sub_buffer).
    /// </summary>
    public bool LastShownInRegions { get; private set; }

    /// <summary>Whether the window holds a kept picture now.</summary>
    public bool HoldsPicture => _hasCanvas;

    /// <summary>Has the next frame drawn, whatever it draws (the window's focus changed, it was resized).</summary>
    public void RequireDraw() => _mustDraw = true;

    /// <summary>
    /// The window lost pixels (it was exposed): the next frame is drawn and shown whole, swapped
    /// rather than copied region by region, since the window shows no longer what was drawn last.
    /// </summary>
    public void RepaintWhole() => _mustDraw = _canvasStale = true;

    /// <summary>
    /// The canvas sits differently in the window: the next frame is drawn whole. After a resize
    /// (<paramref name="resized"/>) the one after it too.
    /// </summary>
    public void Refit(bool resized)
    {
        _mustDraw = _canvasStale = true;
        if (resized) _wholeFramesAfterResize = 2;
    }

    /// <summary>Whether the window shows what <paramref name="list"/> draws already, call by call.</summary>
    public bool Shows(DisplayList list, ulong signature) => signature == _drawnSignature && list.DrawsAlike(_drawn);

    /// <summary>Clears the back buffer to the theme's background.</summary>
    public void ClearBackground()
    {
        var c = _root.Theme.Background;
        RL.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// Draws <paramref name="list"/> and shows it, in the way that costs least; <paramref name="capture"/>,
    /// when given, reads the drawn frame back before it is shown (then it is shown whole). Returns whether
    /// the frame was shown in regions without a swap, which (unlike a swap) polls no events.
    /// What was drawn is kept (the list is swapped with the one drawn before).
    /// </summary>
    public bool Draw(DisplayList list, ulong signature, double start, in Matrix3x2 canvasToWindow, in Matrix3x2 windowToCanvas, Action? capture)
    {
        _list = list;
        _canvasToWindow = canvasToWindow;
        _windowToCanvas = windowToCanvas;
        _capturing = capture != null;
        RL.BeginDrawing();
        bool inRegions = false;
        try
        {
            if (KeepsPicture(start)) inRegions = DrawKeptPicture();
            else if (DrawRegionsInPlace(start)) inRegions = true;
            else DrawEverything(start);
        }
        finally
        {
            capture?.Invoke();
            LastShownInRegions = inRegions;
            if (inRegions) PresentRegions();
            else RL.EndDrawing();
            _drawnSignature = signature;
            if (_wholeFramesAfterResize > 0) _wholeFramesAfterResize--;
            _mustDraw = _wholeFramesAfterResize > 0;
            if (_mustDraw) _canvasStale = true;
            Redraws++;
            // What was drawn is kept to compare the next drawn frame with.
            _drawn.SwapWith(list);
            _list = _drawn;
            _capturing = false;
        }
        return inRegions;
    }

    /// <summary>A frame that was not drawn: a kept picture not used for a while is let go.</summary>
    public void Idle(double now) => ReleaseIdlePicture(now);

    /// <summary>Lets the kept picture go.</summary>
    public void Dispose() => ReleaseCanvas();

    // Draws the whole frame straight into the window's back buffer; a kept picture, if any, no
    // longer shows it.
    private void DrawEverything(double start)
    {
        _canvasStale = true;
        ReleaseIdlePicture(start);
        LastDrewEverything = true;
        LastRegionCount = 1;
        ClearBackground();
        _renderer.BeginFrame(_canvasToWindow);
        try
        {
            _list.Replay(_renderer);
        }
        finally
        {
            _renderer.EndFrame();
        }
    }

    // A kept picture needs a single-sampled back buffer it can be copied to pixel for pixel, and
    // pays for its texture, its pass and its copy only while frames keep coming.
    private bool KeepsPicture(double frameStart)
    {
        bool busy = frameStart - _lastDrawStart <= _options.KeepPictureGap.TotalSeconds;
        _busyFrames = busy ? _busyFrames + 1 : 0;
        _lastDrawStart = frameStart;
        // A picture that asked to be drawn again at a set time (a caret's blink) changes in one small
        // place now and then: it is kept from its first frame, so that a blink draws only what blinked.
        // Where regions can be shown without a swap, such a frame needs no texture at all (DrawRegionsInPlace).
        bool timed = _root.NextRedraw != null && SubBuffer() == null;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        // A minimised window has no size to keep a picture of.
        bool keeps = _options.Msaa != true && _options.KeepPicture && !_canvasUnavailable && width > 0 && height > 0
            && (timed || busy && (_hasCanvas || _busyFrames >= BusyFramesToKeep))
            && RL.GetRenderWidth() == width && RL.GetRenderHeight() == height;
        if (keeps) _lastKeptStart = frameStart;
        return keeps;
    }

    // Lets a kept picture go once it has not been used for a while.
    private void ReleaseIdlePicture(double now)
    {
        if (_hasCanvas && now - _lastKeptStart > IdleSecondsToRelease) ReleaseCanvas();
    }

    // Returns whether the frame is to be shown region by region (PresentRegions) instead of swapped.
    private bool DrawKeptPicture()
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        try
        {
            EnsureCanvas(width, height, depth: _list.HasScene);
        }
        catch (InvalidOperationException e)
        {
            _canvasUnavailable = true;
            _root.ReportError(e);
            DrawEverything(_lastDrawStart);
            return false;
        }
        var background = _root.Theme.Background;
        if (background != _canvasBackground) _canvasStale = true;
        _damage.Clear();
        bool everything = _canvasStale;
        if (!everything)
        {
            float scale = MathF.Max(_canvasToWindow.M11, 1e-3f);
            _damage.Padding = RegionPadding / scale;
            _list.CollectDamage(_drawn, _damage);
            everything = _damage.Area * scale * scale > FullRedrawShare * width * height;
        }
        LastDrewEverything = everything;
        LastRegionCount = everything ? 1 : _damage.Rects.Count;
        _renderer.BeginFrame(_canvasToWindow, _canvas);
        // Pictures in regions not drawn again still show: their textures stay.
        _list.VisitImages(_keepTexture ??= _renderer.KeepTexture);
        if (LastRegionCount > 0)
        {
            RL.BeginTextureMode(_canvas);
            try
            {
                if (everything) DrawRegion(new RectF(0, 0, width, height), Unbounded);
                else
                {
                    var regions = _damage.Rects;
                    for (int i = 0; i < regions.Count; i++) DrawRegion(ToWindowPixels(regions[i], width, height));
                }
            }
            finally
            {
                _renderer.EndFrame();
                RL.EndTextureMode();
            }
            _canvasStale = false;
            _canvasBackground = background;
        }
        else
        {
            _renderer.EndFrame();
        }
        // A few regions of a picture the window already shows: only they are copied to the back
        // buffer and from there to the window, so a caret's blink moves a few hundred pixels, not
        // the whole window. A screenshot reads the whole back buffer, so that frame is copied whole.
        _shownRegions.Clear();
        if (!everything && LastRegionCount > 0 && !_capturing && SubBuffer() != null)
        {
            var regions = _damage.Rects;
            for (int i = 0; i < regions.Count; i++)
            {
                var region = ToWindowPixels(regions[i], width, height);
                CanvasBlit.RegionToWindow(_canvas, region, height);
                _shownRegions.Add(region);
            }
            return true;
        }
        CanvasBlit.ToWindow(_canvas, width, height);
        return false;
    }

    // A frame drawn now and then (a caret's blink, a hover) that changed a small part of what the
    // window shows: its regions are drawn straight into the back buffer and only they are copied to
    // the window, which keeps showing the rest. No texture is needed for that. Returns false, having
    // drawn nothing, where it cannot be done so.
    private bool DrawRegionsInPlace(double start)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        if (_mustDraw || Redraws == 0 || _capturing || _options.Msaa == true || !_options.KeepPicture
            || width <= 0 || height <= 0 || RL.GetRenderWidth() != width || RL.GetRenderHeight() != height
            || SubBuffer() == null)
            return false;
        _damage.Clear();
        float scale = MathF.Max(_canvasToWindow.M11, 1e-3f);
        _damage.Padding = RegionPadding / scale;
        _list.CollectDamage(_drawn, _damage);
        if (_damage.Rects.Count == 0 || _damage.Area * scale * scale > FullRedrawShare * width * height) return false;

        // The kept picture, if any, no longer shows what the window shows.
        _canvasStale = true;
        ReleaseIdlePicture(start);
        LastDrewEverything = false;
        LastRegionCount = _damage.Rects.Count;
        _shownRegions.Clear();
        _renderer.BeginFrame(_canvasToWindow);
        try
        {
            _list.VisitImages(_keepTexture ??= _renderer.KeepTexture);
            var regions = _damage.Rects;
            for (int i = 0; i < regions.Count; i++)
            {
                var region = ToWindowPixels(regions[i], width, height);
                DrawRegion(region);
                _shownRegions.Add(region);
            }
        }
        finally
        {
            _renderer.EndFrame();
        }
        return true;
    }

    private SubBufferCopy? SubBuffer()
    {
        if (!_subBufferLooked)
        {
            _subBufferLooked = true;
            _subBuffer = SubBufferCopy.ForCurrentContext();
        }
        return _subBuffer;
    }

    // Shows the frame's regions without a swap; the window keeps the rest of the picture it shows.
    private void PresentRegions()
    {
        Rlgl.DrawRenderBatchActive();
        int height = RL.GetScreenHeight();
        foreach (var r in _shownRegions) _subBuffer!.Copy((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, height);
        _shownRegions.Clear();
    }

    private static readonly RectF Unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private void DrawRegion(RectF window) => DrawRegion(window, ToCanvas(window));

    private void DrawRegion(RectF window, RectF canvas)
    {
        if (window.Width <= 0 || window.Height <= 0) return;
        _renderer.BeginRegion(window);
        // Inside an opaque 3-D view (a turning figure), what lies under the view is not drawn at all.
        int from = _list.FirstVisible(canvas, RegionPadding / MathF.Max(_canvasToWindow.M11, 1e-3f));
        if (from == 0)
        {
            // A scissored clear is a draw of its own under software GL; a rectangle joins the region's
            // batch. The background is opaque here: a translucent one would blend with the old picture.
            var c = _root.Theme.Background;
            RL.DrawRectangleRec(new Rectangle(window.X, window.Y, window.Width, window.Height), new Raylib_cs.Color(c.R, c.G, c.B, (byte)255));
        }
        _list.Replay(_renderer, canvas, from);
        _renderer.EndRegion();
    }

    // A canvas region in whole window pixels, rounded outwards and kept inside the window.
    private RectF ToWindowPixels(RectF canvas, int width, int height)
    {
        var a = Vector2.Transform(new Vector2(canvas.X, canvas.Y), _canvasToWindow);
        var b = Vector2.Transform(new Vector2(canvas.Right, canvas.Bottom), _canvasToWindow);
        float x0 = Math.Clamp(MathF.Floor(MathF.Min(a.X, b.X)), 0, width), y0 = Math.Clamp(MathF.Floor(MathF.Min(a.Y, b.Y)), 0, height);
        float x1 = Math.Clamp(MathF.Ceiling(MathF.Max(a.X, b.X)), 0, width), y1 = Math.Clamp(MathF.Ceiling(MathF.Max(a.Y, b.Y)), 0, height);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private RectF ToCanvas(RectF window)
    {
        var a = Vector2.Transform(new Vector2(window.X, window.Y), _windowToCanvas);
        var b = Vector2.Transform(new Vector2(window.Right, window.Bottom), _windowToCanvas);
        return RectF.Bounding(a, b, a, b);
    }

    private void EnsureCanvas(int width, int height, bool depth)
    {
        if (_hasCanvas && _canvas.Texture.Width == width && _canvas.Texture.Height == height && (_canvasHasDepth || !depth)) return;
        ReleaseCanvas();
        _canvas = LoadTarget(width, height, depth);
        _hasCanvas = true;
        _canvasHasDepth = depth;
        _canvasStale = true;
    }

    // A render texture, with a depth buffer for the 3-D scenes drawn straight into it when asked;
    // made by hand, so that a failure is an exception rather than a warning in Raylib's log.
    private static RenderTexture2D LoadTarget(int width, int height, bool depth)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) throw new InvalidOperationException("No framebuffer object could be made for the kept picture.");
        Rlgl.EnableFramebuffer(framebuffer);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depthBuffer = depth ? Rlgl.LoadTextureDepth(width, height, true) : 0;
        if (depth) Rlgl.FramebufferAttach(framebuffer, depthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depthBuffer, Width = depth ? width : 0, Height = depth ? height : 0, Mipmaps = 1 },
        };
        if (!complete)
        {
            RL.UnloadRenderTexture(target);
            throw new InvalidOperationException("The kept picture's framebuffer is not complete.");
        }
        return target;
    }

    private void ReleaseCanvas()
    {
        if (!_hasCanvas) return;
        RL.UnloadRenderTexture(_canvas);
        _hasCanvas = false;
        _canvasStale = true;
    }
}
