using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The product list: every row in order, and those the filter lets through, which its
/// <see cref="View"/> shows. Rows live on screen only; a scan (replace, delete) sees every row,
/// shown or not. A list of 100,000 rows holds elements only for the few in view.
/// </summary>
public sealed class ProductList : Component, IRowSource
{
    private readonly List<ProductRow> _rows = new();
    private readonly List<ProductRow> _shown = new();
    private Func<string, bool>? _passes;

    /// <summary>The scrolling view that shows <see cref="Shown"/>.</summary>
    public VirtualList View = null!;

    /// <summary>Every row, in list order.</summary>
    public IReadOnlyList<ProductRow> Rows => _rows;

    /// <summary>The rows the filter lets through, in list order: the ones the view shows.</summary>
    public IReadOnlyList<ProductRow> Shown => _shown;

    /// <inheritdoc />
    public int Version { get; private set; }

    /// <summary>Appends a row at the end of the list; the stock is shown in parentheses.</summary>
    public ProductRow Append(string name, string price, string stock)
    {
        var row = new ProductRow(name, price, stock);
        _rows.Add(row);
        if (_passes == null || _passes(name)) _shown.Add(row);
        Version++;
        return row;
    }

    /// <summary>Makes room for <paramref name="more"/> rows to come, so a large load grows the list once.</summary>
    public void Reserve(int more)
    {
        _rows.EnsureCapacity(_rows.Count + more);
        if (_passes == null) _shown.EnsureCapacity(_shown.Count + more);
    }

    /// <summary>Removes every row whose name is exactly <paramref name="name"/>; returns how many went.</summary>
    public int RemoveNamed(string name)
    {
        int removed = _rows.RemoveAll(r => string.Equals(r.Name, name, StringComparison.Ordinal));
        if (removed == 0) return 0;
        _shown.RemoveAll(r => string.Equals(r.Name, name, StringComparison.Ordinal));
        Version++;
        return removed;
    }

    /// <summary>Removes one row; nothing happens when it is no longer listed.</summary>
    public void Remove(ProductRow row)
    {
        if (!_rows.Remove(row)) return;
        _shown.Remove(row);
        Version++;
    }

    /// <summary>
    /// Shows only the rows whose names pass <paramref name="passes"/> (null: every row), from the top.
    /// <paramref name="narrows"/> says that no row the last filter hid can pass this one, so only
    /// the rows shown now are looked at.
    /// </summary>
    public void SetFilter(Func<string, bool>? passes, bool narrows = false)
    {
        _passes = passes;
        if (passes != null && narrows) _shown.RemoveAll(r => !passes(r.Name));
        else
        {
            _shown.Clear();
            if (passes == null) _shown.AddRange(_rows);
            else
                foreach (var row in _rows)
                    if (passes(row.Name)) _shown.Add(row);
        }
        Version++;
        if (View != null) View.ScrollOffset = 0;
    }

    /// <summary>A row's state changed (a deletion began or ended): the view shows it again.</summary>
    public void Touch() => Version++;

    int IRowSource.Count => _shown.Count;

    object IRowSource.KeyOf(int index) => _shown[index];

    void IRowSource.Bind(Element row, int index) => row.Require<ItemData_Temp>().Show(_shown[index], this);
}
