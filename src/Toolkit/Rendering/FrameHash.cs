using System.Numerics;
using System.Runtime.CompilerServices;
using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// An FNV-1a style running hash of draw-call arguments, by value: the keys and the signature a
/// <see cref="DisplayList"/> compares frames with. Objects count by their identity hash and texts by a
/// 32-bit hash of their characters, neither of them unique.
/// </summary>
/// <remarks>
/// So a hash only tells frames or calls apart: different hashes mean different pictures, equal ones
/// mean nothing. Whatever would skip a frame or a region on equal hashes compares the calls by value
/// first (<see cref="DisplayList.DrawsAlike"/>), so a collision costs a comparison and hides no change.
/// </remarks>
internal struct FrameHash
{
    private const ulong Prime = 1099511628211;
    private const ulong Basis = 14695981039346656037;

    private ulong _value;

    /// <summary>A hash that starts from the FNV offset basis.</summary>
    public static FrameHash Start() => new() { _value = Basis };

    /// <summary>The hash of everything mixed in so far.</summary>
    public readonly ulong Value => _value;

    public void Mix(ulong value) => _value = (_value ^ value) * Prime;
    public void Mix(float value) => Mix((ulong)BitConverter.SingleToUInt32Bits(value));
    public void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
    public void Mix(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
    public void Mix(RectF r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    public void Mix(Color c) => Mix(((ulong)c.R << 24) | ((ulong)c.G << 16) | ((ulong)c.B << 8) | c.A);
    public void Mix(object? o) => Mix(o == null ? 0UL : (ulong)RuntimeHelpers.GetHashCode(o));

    public void Mix(in Matrix3x2 m)
    {
        Mix(m.M11); Mix(m.M12); Mix(m.M21); Mix(m.M22); Mix(m.M31); Mix(m.M32);
    }

    public void Mix(in Matrix4x4 m)
    {
        Mix(m.M11); Mix(m.M12); Mix(m.M13); Mix(m.M21); Mix(m.M22); Mix(m.M23);
        Mix(m.M31); Mix(m.M32); Mix(m.M33); Mix(m.M41); Mix(m.M42); Mix(m.M43);
    }

    /// <summary>Mixes in a text by its characters, so equal texts in different strings hash alike.</summary>
    public void Mix(ReadOnlySpan<char> text)
    {
        Mix((ulong)(uint)string.GetHashCode(text));
        Mix((ulong)text.Length);
    }
}
