using System.Globalization;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>Reads a product list reply the way the product screen does, after checking its leading "#".</summary>
public static class Catalogue
{
    public static List<(string Name, string Price, string Stock, long Id)> Parse(string reply)
    {
        Assert.StartsWith("#", reply);
        var values = reply[1..].Split('|');
        Assert.Equal(string.Empty, values[^1]);
        Assert.Equal(1, values.Length % 4);
        return [.. values.SkipLast(1).Chunk(4).Select(g => (g[0], g[1], g[2], long.Parse(g[3], CultureInfo.InvariantCulture)))];
    }
}
