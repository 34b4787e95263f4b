using System.Numerics;
using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Scene;

public sealed partial class Element
{
    private Vector2 _position;
    private Vector2 _size;

    /// <summary>Where the pivot sits, in the parent's units, measured from the parent's top-left corner.</summary>
    public Vector2 Position
    {
        get => _position;
        set => _position = value;
    }

    /// <summary>
    /// Width and height in window units (before scaling). A change re-runs the layout of the parent
    /// and of the element itself (see <see cref="Layout.LayoutGroup"/>) before the next input and drawing.
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Parent?._layoutGroup?.InvalidateLayout();
            _layoutGroup?.InvalidateLayout();
            ApplyChildAttachments();
            ApplyOwnAttachment();
        }
    }

    /// <summary>Sets the size alone (for an element a layout places); returns the element.</summary>
    public Element Sized(float width, float height)
    {
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>
    /// The point of the parent's rectangle that <see cref="Position"/> is measured from, (0,0) top-left (the default)
    /// to (1,1) bottom-right; a chart's points anchored at its bottom-left corner keep their place when it resizes.
    /// </summary>
    public Vector2 Anchor { get; set; }

    /// <summary>The position relative to the anchor: the same value as <see cref="Position"/>, by the name charts use.</summary>
    public Vector2 AnchoredPosition
    {
        get => Position;
        set => Position = value;
    }

    // Where the anchor lies in the parent's units.
    private Vector2 AnchorOffset => Parent == null || Anchor == Vector2.Zero ? Vector2.Zero : Anchor * Parent.Size;

    /// <summary>The point of the element's own rectangle that <see cref="Position"/> places, (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 Pivot { get; set; }

    /// <summary>Local scale; z is kept for callers that animate it but does not affect 2-D drawing.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Rotation in degrees about the pivot; positive turns counter-clockwise as the user sees it.</summary>
    public float Rotation { get; set; }

    /// <summary>The element's own rectangle in its local units: (0, 0, width, height).</summary>
    public RectF LocalRect => new(0, 0, Size.X, Size.Y);

    /// <summary>Sets position and size in one call, with the pivot at the top-left; returns the element.</summary>
    public Element Place(float x, float y, float width, float height)
    {
        Position = new Vector2(x, y);
        Size = new Vector2(width, height);
        Pivot = Vector2.Zero;
        return this;
    }

    /// <summary>The matrix from this element's local units to its parent's.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateTranslation(-Pivot * Size);
            if (Scale.X != 1f || Scale.Y != 1f) m *= Matrix3x2.CreateScale(Scale.X, Scale.Y);
            // Canvas y grows downwards, so a visually counter-clockwise turn is a negative angle here.
            if (Rotation != 0f) m *= Matrix3x2.CreateRotation(-Rotation * MathF.PI / 180f);
            var placed = Position + AnchorOffset;
            m.M31 += placed.X;
            m.M32 += placed.Y;
            return m;
        }
    }

    /// <summary>The matrix from this element's local units to canvas units.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 WorldPosition
    {
        get => Parent == null ? Position : Vector2.Transform(Position + AnchorOffset, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { Position = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inverse);
            Position = Vector2.Transform(value, inverse) - AnchorOffset;
        }
    }

    /// <summary>The canvas-unit bounding box of the element's rectangle as drawn.</summary>
    public RectF WorldBounds
    {
        get
        {
            var m = WorldMatrix;
            var s = Size;
            return RectF.Bounding(Vector2.Transform(Vector2.Zero, m), Vector2.Transform(new Vector2(s.X, 0), m),
                Vector2.Transform(s, m), Vector2.Transform(new Vector2(0, s.Y), m));
        }
    }

    /// <summary>Whether a canvas point falls on the element's (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => ContainsCanvasPoint(canvasPoint, WorldMatrix);

    internal bool ContainsCanvasPoint(Vector2 canvasPoint, in Matrix3x2 world)
    {
        if (!Matrix3x2.Invert(world, out var inverse)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>Converts a canvas point into this element's local units.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Matrix3x2.Invert(WorldMatrix, out var inverse);
        return Vector2.Transform(canvasPoint, inverse);
    }
}
