/*
 * Lets xUnit compare vectors by the distance between them, with the tolerance itself still
 * counting as equal.
 */
using System.Numerics;

namespace Tallora.Merchant.Tests.Widgets;

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
    /// <summary>
    /// Constant, because two vectors that count as equal must have the same hash even when their
    /// components differ slightly.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
    public int GetHashCode(Vector3 obj) => 0;
}
