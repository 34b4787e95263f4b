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

    // Each value ends one before the next one starts, where its "|" stands.
    private string Value(int v) => _reply.Substring(_starts[v], _starts[v + 1] - 1 - _starts[v]);

    /// <inheritdoc />
    public IEnumerator<ProductRecord> GetEnumerator()
    {
        for (int k = 0; k < Count; k++) yield return this[k];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
