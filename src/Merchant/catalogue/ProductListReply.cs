namespace Tallora.Merchant.Catalogue;

/// <summary>The store server's product list reply: values separated by "|", four per product.</summary>
public static class ProductListReply
{
    /// <summary>
    /// The values of a reply, split at every "|": empty values count, a trailing "|" gives an empty
    /// last value, and there is no escaping. An empty reply has one empty value.
    /// </summary>
    public static IReadOnlyList<string> Split(string reply) => reply.Split('|');

    /// <summary>
    /// The complete groups of four values, in order; values after the last complete group are
    /// left out. Touches no UI, so a large reply is parsed on a worker.
    /// </summary>
    public static ProductRecord[] Parse(string reply)
    {
        var values = Split(reply);
        var products = new ProductRecord[values.Count / 4];
        for (int k = 0; k < products.Length; k++)
            products[k] = new ProductRecord(values[4 * k], values[4 * k + 1], values[4 * k + 2], values[4 * k + 3]);
        return products;
    }
}
