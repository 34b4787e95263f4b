using System.Numerics;
using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Spatial;

public sealed partial class Viewport3D
{
    // Units added round a changed area, for edges that reach a little past the projected corners.
    private const float ChangeMargin = 1f;

    private readonly List<ModelDraw> _previous = new();
    private ViewKey? _previousView;

    /// <summary>
    /// The part of the viewport, in its local units, whose picture may differ from that of the
    /// collection before: the old and new places of every model that moved, changed surface, came or
    /// went. Null when all of it may differ (the camera, light, background or size changed, it is the
    /// first collection, or a changed model reaches behind the camera); an empty rectangle when
    /// nothing changed. A window that keeps its picture needs to draw the scene again only there.
    /// </summary>
    public RectF? ChangedArea { get; private set; }

    /// <summary>
    /// How many collections there have been: <see cref="ChangedArea"/> compares a collection only
    /// with the one numbered just before it.
    /// </summary>
    public long Collections { get; private set; }

    /// <summary>
    /// How many collections changed the picture (<see cref="ChangedArea"/> null or not empty): two
    /// collections with the same number show the same scene, however many collections lie between.
    /// </summary>
    public long Revision { get; private set; }

    // Everything besides the models that the picture depends on.
    private readonly record struct ViewKey(Vector3 Eye, Vector3 Target, float FieldOfView, Vector3 Light, float Ambient, Color Background,
        Vector2 Size);

    private void TrackChanges()
    {
        var size = Element.Size;
        var view = new ViewKey(CameraPosition, CameraTarget, FieldOfView, LightDirection, Ambient, Background, size);
        ChangedArea = _previousView == view ? Changes(size) : null;
        Collections++;
        if (ChangedArea is not { } area || (area.Width > 0 && area.Height > 0)) Revision++;
        _previousView = view;
        _previous.Clear();
        _previous.AddRange(_models);
    }

    private RectF? Changes(Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return new RectF(0, 0, 0, 0);
        var toClip = ScenePerspective.ViewProjection(CameraPosition, CameraTarget, FieldOfView, size.X / size.Y);
        var area = ScenePerspective.NoArea;
        int count = Math.Max(_models.Count, _previous.Count);
        for (int i = 0; i < count; i++)
        {
            ModelDraw? now = i < _models.Count ? _models[i] : null, then = i < _previous.Count ? _previous[i] : null;
            if (now == then) continue;
            if (now is { } n && !Extend(n, toClip, ref area)) return null;
            if (then is { } t && !Extend(t, toClip, ref area)) return null;
        }
        if (area.X > area.Z || area.Y > area.W) return new RectF(0, 0, 0, 0);
        // Normalised device units run up from −1 to 1; the element's run down from 0 to its size.
        float left = Math.Clamp((area.X + 1) / 2 * size.X - ChangeMargin, 0, size.X);
        float right = Math.Clamp((area.Z + 1) / 2 * size.X + ChangeMargin, 0, size.X);
        float top = Math.Clamp((1 - area.W) / 2 * size.Y - ChangeMargin, 0, size.Y);
        float bottom = Math.Clamp((1 - area.Y) / 2 * size.Y + ChangeMargin, 0, size.Y);
        return right > left && bottom > top ? new RectF(left, top, right - left, bottom - top) : new RectF(0, 0, 0, 0);
    }

    private static bool Extend(in ModelDraw model, in Matrix4x4 toClip, ref Vector4 area)
    {
        var (min, max) = ScenePerspective.BoundsOf(model.Parts);
        return ScenePerspective.Extend(min, max, model.World * toClip, ref area);
    }
}
