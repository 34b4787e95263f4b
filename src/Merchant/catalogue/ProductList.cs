using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The product list: every row in order, and those the filter lets through, which its
/// <see cref="View"/> shows. Rows live on screen only; a scan (replace, delete) sees every row,
/// shown or not. A list of 100,000 rows holds elements only for the few in view.
/// </summary>
/// <remarks>
/// A loaded row is kept as its place in the list reply, in one array of small structs: its texts
/// and its <see cref="ProductRow"/> are made when something asks for them (the view, for the rows
/// in view). A load of 100,000 products so adds no object per product that the collector would
/// have to trace and move while the rows come in; names are compared and filtered in place.
/// </remarks>
public sealed class ProductList : Component, IRowSource
{
    // A row: product Index of a list reply, or (Reply null) a row entered on the screen, which has
    // its ProductRow from the start.
    private struct Entry
    {
        public ProductRecords? Reply;
        public int Index;
        public ProductRow? Row;
    }

    private readonly List<Entry> _rows = new();
    // Places in _rows of the rows the filter lets through, ascending.
    private readonly List<int> _shown = new();
    private NameSearch? _filter;
    private readonly RowsView _allView;
    private readonly RowsView _shownView;

    /// <summary>An empty list.</summary>
    public ProductList()
    {
        _allView = new RowsView(this, false);
        _shownView = new RowsView(this, true);
    }

    /// <summary>The scrolling view that shows <see cref="Shown"/>.</summary>
    public VirtualList View = null!;

    /// <summary>Every row, in list order (each row's object is made when first read).</summary>
    public IReadOnlyList<ProductRow> Rows => _allView;

    /// <summary>The rows the filter lets through, in list order: the ones the view shows.</summary>
    public IReadOnlyList<ProductRow> Shown => _shownView;

    /// <inheritdoc />
    public int Version { get; private set; }

    /// <summary>Appends a row at the end of the list; the stock is shown in parentheses.</summary>
    public ProductRow Append(string name, string price, string stock)
    {
        var row = new ProductRow(name, price, stock);
        Add(new Entry { Row = row }, name);
        return row;
    }

    /// <summary>
    /// Appends the row of product <paramref name="index"/> of a list reply; its texts are read from
    /// the reply when the row is first needed.
    /// </summary>
    public void Append(ProductRecords reply, int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)reply.Count, nameof(index));
        Add(new Entry { Reply = reply, Index = index }, reply.RowNameOf(index));
    }

    private void Add(Entry entry, ReadOnlySpan<char> name)
    {
        _rows.Add(entry);
        if (Passes(name)) _shown.Add(_rows.Count - 1);
        Version++;
    }

    /// <summary>Makes room for <paramref name="more"/> rows to come, so a large load grows the list once.</summary>
    public void Reserve(int more)
    {
        _rows.EnsureCapacity(_rows.Count + more);
        if (_filter == null) _shown.EnsureCapacity(_shown.Count + more);
    }

    /// <summary>Removes every row whose name is exactly <paramref name="name"/>; returns how many went.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int RemoveNamed(string name)
    {
        var rows = CollectionsMarshal.AsSpan(_rows);
        int first = -1;
        for (int i = 0; i < rows.Length; i++)
            if (NameOf(rows[i]).SequenceEqual(name))
            {
                first = i;
                break;
            }
        if (first < 0) return 0;
        return RemoveWhere(first, (ProductList list, in Entry entry) => list.NameOf(entry).SequenceEqual(name));
    }

    /// <summary>Removes one row; nothing happens when it is no longer listed.</summary>
    public void Remove(ProductRow row)
    {
        var rows = CollectionsMarshal.AsSpan(_rows);
        for (int i = 0; i < rows.Length; i++)
            if (ReferenceEquals(rows[i].Row, row))
            {
                RemoveWhere(i, (ProductList _, in Entry entry) => ReferenceEquals(entry.Row, row));
                return;
            }
    }

    private delegate bool EntryTest(ProductList list, in Entry entry);

    // Removes the rows from `first` on that pass `goes` (`first` does), keeping the order of the
    // rest; the places of the rows shown move down past the rows removed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RemoveWhere(int first, EntryTest goes)
    {
        var rows = CollectionsMarshal.AsSpan(_rows);
        var shown = CollectionsMarshal.AsSpan(_shown);
        int s = _shown.BinarySearch(first);
        if (s < 0) s = ~s;
        int keptShown = s, kept = first;
        for (int i = first; i < rows.Length; i++)
        {
            bool isShown = s < shown.Length && shown[s] == i;
            if (isShown) s++;
            if (goes(this, rows[i])) continue;
            if (isShown) shown[keptShown++] = kept;
            rows[kept++] = rows[i];
        }
        int removed = rows.Length - kept;
        _rows.RemoveRange(kept, removed);
        _shown.RemoveRange(keptShown, shown.Length - keptShown);
        Version++;
        return removed;
    }

    /// <summary>
    /// Shows only the rows whose names contain <paramref name="typed"/> ignoring case (see
    /// <see cref="ProductFilter.NameContains(ReadOnlySpan{char}, ReadOnlySpan{char})"/>; empty: every
    /// row), from the top. <paramref name="narrows"/> says that no row the last filter hid can pass
    /// this one, so only the rows shown now are looked at.
    /// </summary>
    public void SetFilter(string typed, bool narrows = false)
    {
        _filter = typed.Length == 0 ? null : new NameSearch(typed);
        if (typed.Length > 0 && narrows) Narrow();
        else ShowPassing();
        Version++;
        if (View != null) View.ScrollOffset = 0;
    }

    // The scans over every row are compiled fully at once: a filter is set only now and then, so
    // they would otherwise run as unoptimised code for the first keys typed, several times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Narrow()
    {
        var rows = CollectionsMarshal.AsSpan(_rows);
        var shown = CollectionsMarshal.AsSpan(_shown);
        int kept = 0;
        foreach (int place in shown)
            if (Passes(NameOf(rows[place]))) shown[kept++] = place;
        _shown.RemoveRange(kept, shown.Length - kept);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShowPassing()
    {
        var rows = CollectionsMarshal.AsSpan(_rows);
        _shown.Clear();
        if (_filter == null)
        {
            _shown.EnsureCapacity(rows.Length);
            for (int i = 0; i < rows.Length; i++) _shown.Add(i);
            return;
        }
        for (int i = 0; i < rows.Length; i++)
            if (Passes(NameOf(rows[i]))) _shown.Add(i);
    }

    /// <summary>A row's state changed (a deletion began or ended): the view shows it again.</summary>
    public void Touch() => Version++;

    private bool Passes(ReadOnlySpan<char> name) => _filter == null || _filter.IsIn(name);

    private ReadOnlySpan<char> NameOf(in Entry entry) => entry.Reply is { } reply ? reply.RowNameOf(entry.Index) : entry.Row!.Name;

    // The row at `place` of the list, its object made the first time it is asked for.
    private ProductRow RowAt(int place)
    {
        ref var entry = ref CollectionsMarshal.AsSpan(_rows)[place];
        if (entry.Row is { } row) return row;
        var reply = entry.Reply!;
        return entry.Row = new ProductRow(reply.RowNameOf(entry.Index).ToString(),
            reply.ValueOf(entry.Index, 1).ToString(), reply.ValueOf(entry.Index, 2).ToString());
    }

    int IRowSource.Count => _shown.Count;

    object IRowSource.KeyOf(int index) => RowAt(_shown[index]);

    void IRowSource.Bind(Element row, int index) => row.Require<ItemData_Temp>().Show(RowAt(_shown[index]), this);

    // Every row or the rows shown, read through the list.
    private sealed class RowsView(ProductList list, bool shownOnly) : IReadOnlyList<ProductRow>
    {
        public int Count => shownOnly ? list._shown.Count : list._rows.Count;

        public ProductRow this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return list.RowAt(shownOnly ? list._shown[index] : index);
            }
        }

        public IEnumerator<ProductRow> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
