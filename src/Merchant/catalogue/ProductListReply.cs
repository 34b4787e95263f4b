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
    /// left out. Touches no UI, so a large reply is parsed on a worker. Only where each value
    /// lies is found here: a group's four texts are made when it is read, so a reply of 100,000
    /// products does not become 400,000 young strings at once, all for the collector to move.
    /// </summary>
    public static ProductRecords Parse(string reply)
    {
        int values = 1;
        foreach (char c in reply)
            if (c == '|') values++;
        int groups = values / 4;
        // The start of each value of the complete groups, and one past the end of the last.
        var starts = new int[4 * groups + 1];
        int at = 0;
        for (int v = 0; v < 4 * groups; v++)
        {
            starts[v] = at;
            int end = reply.IndexOf('|', at);
            at = end < 0 ? reply.Length + 1 : end + 1;
        }
        starts[4 * groups] = at;
        return new ProductRecords(reply, starts);
    }
}
