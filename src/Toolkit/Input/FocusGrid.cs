using System.Numerics;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>
/// Arrow keys within a grid of controls (tiles, spawn points on a map): Left, Right, Up and Down move
/// the focus from the focused control to the nearest one of the container's controls that lies that
/// way, preferring one in the same row or column. At the grid's edge the press goes on up.
/// </summary>
public sealed class FocusGrid : Component, IKeyHandler
{
    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (e.Shift || e.Control || !e.FromFocus) return;
        var way = e.Key switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, -1),
            Key.Down => new Vector2(0, 1),
            _ => Vector2.Zero,
        };
        if (way == Vector2.Zero || Root is not { } root || root.Input.Selected is not Component current) return;
        var from = current.Element.WorldBounds.Center;
        ISelectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        foreach (var candidate in FocusChain.Of(Element))
        {
            if (ReferenceEquals(candidate, current) || candidate is not Component c) continue;
            var d = c.Element.WorldBounds.Center - from;
            float along = Vector2.Dot(d, way);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(way.X != 0 ? d.Y : d.X);
            // One within 45 degrees of the arrow beats any further off; among equals sideways distance
            // counts double, so the neighbour in the same row or column wins.
            bool inCone = along >= across;
            float score = along + 2 * across;
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                bestScore = score;
                best = candidate;
                bestInCone = inCone;
            }
        }
        if (best == null) return;
        root.Input.Select(best);
        e.Handled = true;
    }
}
