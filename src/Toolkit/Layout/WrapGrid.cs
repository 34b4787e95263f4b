using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Layout;

/// <summary>
/// Places the children in rows of equal columns, left to right and then down, choosing as many
/// columns as fit the container's width at <see cref="MinColumnWidth"/> or wider (at most
/// <see cref="MaxColumns"/>, at least one): a hub's tiles come out 4, 3 or 2 across as the window
/// narrows. Each row is as tall as <see cref="RowHeight"/> (or less, down to <see cref="MinRowHeight"/>,
/// where the container is too low for the rows), or as its tallest child when that is 0;
/// rows are <see cref="RowGap"/> apart, columns <see cref="LayoutGroup.Gap"/>. With
/// <see cref="LayoutGroup.FitContent"/> the container becomes as tall as its rows.
/// </summary>
public sealed class WrapGrid : LayoutGroup
{
    private float _minColumnWidth = 200;
    private int _maxColumns = int.MaxValue;
    private float _rowHeight;
    private float? _rowGap;
    private float _minRowHeight;

    /// <summary>The narrowest a column may be; a change lays the children out again.</summary>
    public float MinColumnWidth { get => _minColumnWidth; set => Change(ref _minColumnWidth, value); }

    /// <summary>The most columns, however wide the container; a change lays the children out again.</summary>
    public int MaxColumns { get => _maxColumns; set => Change(ref _maxColumns, value); }

    /// <summary>The height of every row (0: each row as tall as its tallest child); a change lays the children out again.</summary>
    public float RowHeight { get => _rowHeight; set => Change(ref _rowHeight, value); }

    /// <summary>
    /// The least a row may be when the rows share out a container too low for them at
    /// <see cref="RowHeight"/> (0: rows never shrink); with <see cref="LayoutGroup.FitContent"/> rows keep <see cref="RowHeight"/>.
    /// </summary>
    public float MinRowHeight { get => _minRowHeight; set => Change(ref _minRowHeight, value); }

    /// <summary>Space between rows (default: the same as between columns); a change lays the children out again.</summary>
    public float RowGap { get => _rowGap ?? Gap; set => Change(ref _rowGap, value); }

    /// <summary>The number of columns of the last placement.</summary>
    public int Columns { get; private set; } = 1;

    /// <summary>The columns that fit <paramref name="width"/> (inside the padding) at the given settings.</summary>
    public int ColumnsFor(float width)
    {
        int fit = (int)MathF.Floor((width + Gap) / MathF.Max(1, MinColumnWidth + Gap));
        return Math.Clamp(fit, 1, Math.Max(1, MaxColumns));
    }

    /// <inheritdoc />
    protected override void Place()
    {
        var size = Element.Size;
        var pad = Padding;
        float inner = MathF.Max(0, size.X - pad.Horizontal);
        int columns = ColumnsFor(inner);
        Columns = columns;
        float columnWidth = MathF.Max(0, (inner - Gap * (columns - 1)) / columns);
        int count = Participants().Count();
        int rows = (count + columns - 1) / columns;
        float rowHeight = RowHeight;
        if (rowHeight > 0 && MinRowHeight > 0 && !FitContent && rows > 0)
        {
            // Rows give up height, down to the least, before they run out of the container.
            float share = (size.Y - pad.Vertical - RowGap * (rows - 1)) / rows;
            rowHeight = Math.Clamp(share, MinRowHeight, rowHeight);
        }
        var row = new List<Element>(columns);
        float y = pad.Top;
        bool any = false;

        void EndRow()
        {
            if (row.Count == 0) return;
            float height = rowHeight;
            if (height <= 0)
                foreach (var c in row) height = MathF.Max(height, c.Size.Y);
            for (int i = 0; i < row.Count; i++)
                PlaceChild(row[i], pad.Left + i * (columnWidth + Gap), y, columnWidth, height);
            y += height + RowGap;
            row.Clear();
            any = true;
        }

        foreach (var (child, _) in Participants())
        {
            row.Add(child);
            if (row.Count == columns) EndRow();
        }
        EndRow();
        float content = (any ? y - RowGap : y) + pad.Bottom;
        Fit(size with { Y = content });
    }
}
