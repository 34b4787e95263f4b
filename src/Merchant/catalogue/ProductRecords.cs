using System.Collections;

namespace Tallora.Merchant.Catalogue;

/// <summary>
/// The products of a list reply, in order: where each value lies in the reply, found on a worker.
/// Reading a product makes its four texts.
/// </summary>
public sealed class ProductRecords : IReadOnlyList<ProductRecord>
{
    private readonly string _reply;
    private readonly int[] _starts;

    internal ProductRecords(string reply, int[] starts)
    {
        _reply = reply;
        _starts = starts;
    }

    /// <inheritdoc />
    public int Count => (_starts.Length - 1) / 4;

    /// <inheritdoc />
    public ProductRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int v = 4 * index;
            return new ProductRecord(Value(v), Value(v + 1), Value(v + 2), Value(v + 3));
        }
    }

    /// <summary>
    /// Value <paramref name="field"/> (0 name, 1 price, 2 stock, 3 the fourth) of product
    /// <paramref name="index"/>, read in place: no text is made.
    /// </summary>
    public ReadOnlySpan<char> ValueOf(int index, int field)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        if ((uint)field > 3) throw new ArgumentOutOfRangeException(nameof(field));
        int v = 4 * index + field;
        return _reply.AsSpan(_starts[v], _starts[v + 1] - 1 - _starts[v]);
    }

    /// <summary>
    /// The name product <paramref name="index"/>'s row shows: the reply's very first character is
    /// not part of a name, so the first product's name goes without it.
    /// </summary>
    public ReadOnlySpan<char> RowNameOf(int index) => RowName(ValueOf(index, 0), index == 0);

    /// <summary>A loaded name as its row shows it; <paramref name="first"/>: the reply's first product.</summary>
    public static ReadOnlySpan<char> RowName(ReadOnlySpan<char> name, bool first) =>
        !first ? name : name.Length < 2 ? ReadOnlySpan<char>.Empty : name[1..];

    // Each value ends one before the next one starts, where its "|" stands.
    private string Value(int v) => _reply.Substring(_starts[v], _starts[v + 1] - 1 - _starts[v]);

    /// <inheritdoc />
    public IEnumerator<ProductRecord> GetEnumerator()
    {
        for (int k = 0; k < Count; k++) yield return this[k];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
