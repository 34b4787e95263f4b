namespace Tallora.Merchant.Catalogue;

/// <summary>The store server's product list reply: values separated by "|", four per product.</summary>
public static class ProductListReply
{
    /// <summary>
    /// The values of a reply, split at every "|": empty values count, a trailing "|" gives an empty
    /// last value, and there is no escaping. An empty reply has one empty value.
    /// </summary>
    public static IReadOnlyList<string> Split(string reply) => reply.Split('|');
}
