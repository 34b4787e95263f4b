using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Widgets;

/// <summary>
/// Keeps a wrap grid's columns at one width, centred in the grid's width: the grid's side padding
/// takes what the columns leave over, so cards built at a fixed size fill their cells exactly.
/// </summary>
public sealed class CardColumns : Component
{
    private float _seenWidth = -1;

    /// <summary>The grid whose columns are held.</summary>
    public WrapGrid Grid = null!;

    /// <summary>The width of every column.</summary>
    public float ColumnWidth { get; set; }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        float width = Element.Size.X;
        if (width == _seenWidth) return;
        _seenWidth = width;
        int columns = Math.Max(1, Math.Min(Grid.MaxColumns, (int)MathF.Floor((width + Grid.Gap) / (ColumnWidth + Grid.Gap))));
        // Whole units, rounded down, so the columns still fit the width left inside.
        float side = MathF.Max(0, MathF.Floor((width - columns * ColumnWidth - (columns - 1) * Grid.Gap) / 2));
        var pad = Grid.Padding;
        if (pad.Left != side || pad.Right != side) Grid.Padding = pad with { Left = side, Right = side };
    }
}
