using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Rendering;

/// <summary>
/// The regions of a picture to draw again: rectangles added one by one, grown by
/// <see cref="Padding"/>, merged where they overlap, and kept to at most <see cref="MaxRegions"/>
/// by merging the pair that grows least.
/// </summary>
public sealed class DamageRegions
{
    private const int DefaultMaxRegions = 16;

    // Room from the start for as many regions as are ever held (one more than kept, until a merge): the first
    // frame with damage, a caret's first blink say, then allocates nothing either.
    private readonly List<RectF> _rects = new(DefaultMaxRegions + 1);
    private readonly int _maxRegions = DefaultMaxRegions;

    /// <summary>The most regions kept; more are merged.</summary>
    public int MaxRegions
    {
        get => _maxRegions;
        init
        {
            _maxRegions = value;
            _rects.EnsureCapacity(value + 1);
        }
    }

    /// <summary>How far each added rectangle is grown on every side (a soft edge's reach, say).</summary>
    public float Padding { get; set; }

    /// <summary>The regions, none overlapping.</summary>
    public IReadOnlyList<RectF> Rects => _rects;

    /// <summary>The regions' total area.</summary>
    public float Area
    {
        get
        {
            float area = 0;
            foreach (var r in _rects) area += r.Width * r.Height;
            return area;
        }
    }

    /// <summary>Forgets every region.</summary>
    public void Clear() => _rects.Clear();

    /// <summary>Adds a rectangle; an empty one adds nothing.</summary>
    public void Add(RectF rect)
    {
        if (!(rect.Width > 0 && rect.Height > 0)) return;
        var r = new RectF(rect.X - Padding, rect.Y - Padding, rect.Width + 2 * Padding, rect.Height + 2 * Padding);
        Insert(r);
        while (_rects.Count > MaxRegions) MergeCheapestPair();
    }

    // Puts a rectangle in, swallowing every region it overlaps (and what the union then overlaps).
    private void Insert(RectF r)
    {
        bool merged;
        do
        {
            merged = false;
            for (int i = _rects.Count - 1; i >= 0; i--)
            {
                if (!Overlaps(_rects[i], r)) continue;
                r = Union(_rects[i], r);
                _rects.RemoveAt(i);
                merged = true;
            }
        } while (merged);
        _rects.Add(r);
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        float bestGrowth = float.MaxValue;
        for (int a = 0; a < _rects.Count; a++)
            for (int b = a + 1; b < _rects.Count; b++)
            {
                var u = Union(_rects[a], _rects[b]);
                float growth = u.Width * u.Height - AreaOf(_rects[a]) - AreaOf(_rects[b]);
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
        var union = Union(_rects[bestA], _rects[bestB]);
        _rects.RemoveAt(bestB);
        _rects.RemoveAt(bestA);
        Insert(union);
    }

    private static float AreaOf(RectF r) => r.Width * r.Height;

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
