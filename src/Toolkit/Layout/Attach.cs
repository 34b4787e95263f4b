namespace Tallora.Toolkit.Layout;

/// <summary>
/// How an element follows its parent's extent along one axis: its near edge sits at
/// <see cref="From"/> of the parent's extent plus <see cref="Start"/>, its far edge at <see cref="To"/>
/// plus <see cref="End"/>; the extent between them is held within <see cref="Min"/> and
/// <see cref="Max"/>, and where it is held, <see cref="Align"/> says where it sits in the room
/// (0 near, 0.5 centred, 1 far).
/// </summary>
/// <remarks>
/// A header that spans its screen is <c>Attach.Stretch(0, 0)</c>; a button that keeps 32 units from
/// the right edge is <c>Attach.Far(32, 200)</c>; a form that stays centred at a readable width is
/// <c>Attach.Stretch(24, 24, max: 560)</c>.
/// </remarks>
/// <param name="From">Where the near edge is measured from, as a share of the parent's extent (0 to 1).</param>
/// <param name="To">Where the far edge is measured from, as a share of the parent's extent (0 to 1).</param>
/// <param name="Start">Offset of the near edge from its point, in the parent's units.</param>
/// <param name="End">Offset of the far edge from its point (negative: inside the parent).</param>
/// <param name="Min">The smallest extent the element takes.</param>
/// <param name="Max">The largest extent the element takes.</param>
/// <param name="Align">Where a held extent sits between the two edges.</param>
/// <param name="OwnExtent">
/// When set, the rule keeps the element's own extent (a card that grows with its form) and places
/// the point <see cref="Align"/> of it at <see cref="From"/> of the parent's extent plus <see cref="Start"/>;
/// it places the element again when its own size changes too.
/// </param>
public readonly record struct Attach(float From, float To, float Start, float End, float Min = 0,
    float Max = float.PositiveInfinity, float Align = 0.5f, bool OwnExtent = false)
{
    /// <summary>Keeps the element's own extent, its centre at <paramref name="share"/> of the parent's extent plus <paramref name="shift"/>.</summary>
    public static Attach Around(float share = 0.5f, float shift = 0) => new(share, share, shift, shift, OwnExtent: true);

    /// <summary>Keeps <paramref name="near"/> from the near edge and <paramref name="far"/> from the far edge, within <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Attach Stretch(float near, float far, float min = 0, float max = float.PositiveInfinity) =>
        new(0, 1, near, -far, min, max);

    /// <summary>An extent of <paramref name="extent"/> at <paramref name="offset"/> from the near edge (the default placement, spelled out).</summary>
    public static Attach Near(float offset, float extent) => new(0, 0, offset, offset + extent);

    /// <summary>An extent of <paramref name="extent"/> whose far side keeps <paramref name="offset"/> from the parent's far edge.</summary>
    public static Attach Far(float offset, float extent) => new(1, 1, -offset - extent, -offset);

    /// <summary>An extent of <paramref name="extent"/> centred, shifted by <paramref name="shift"/>.</summary>
    public static Attach Center(float extent, float shift = 0) => new(0.5f, 0.5f, shift - extent / 2, shift + extent / 2);

    /// <summary>The near edge and the extent the rule gives in a parent of extent <paramref name="parent"/>.</summary>
    public (float Offset, float Extent) Resolve(float parent, float own = 0)
    {
        if (OwnExtent) return (From * parent + Start - Align * own, own);
        float near = From * parent + Start, far = To * parent + End;
        float room = far - near;
        float extent = Math.Clamp(room, Min, MathF.Max(Min, Max));
        return (near + (room - extent) * Align, extent);
    }
}
