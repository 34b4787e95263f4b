using System.Text;
using System.Text.RegularExpressions;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>Reads mail the server left in its outbox and the links inside.</summary>
public static partial class Mailbox
{
    public static IReadOnlyList<string> Read(string outbox) =>
        Directory.Exists(outbox)
            ? [.. Directory.GetFiles(outbox, "*.eml").Order(StringComparer.Ordinal).Select(File.ReadAllText)]
            : [];

    /// <summary>The body of a MIME message, decoded when it was sent as base64.</summary>
    public static string Body(string message)
    {
        var split = message.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var headers = message[..split];
        var body = message[(split + 4)..];
        return headers.Contains("Content-Transfer-Encoding: base64", StringComparison.OrdinalIgnoreCase)
            ? Encoding.UTF8.GetString(Convert.FromBase64String(string.Concat(body.Split("\r\n"))))
            : body;
    }

    /// <summary>The one link to the server in a message, as a path and query relative to its base address.</summary>
    public static string LinkPath(string message, Uri baseAddress)
    {
        var links = Link().Matches(Body(message)).Select(m => m.Value).ToList();
        var link = Assert.Single(links);
        Assert.StartsWith(baseAddress.AbsoluteUri, link);
        return link[baseAddress.AbsoluteUri.Length..];
    }

    [GeneratedRegex(@"https?://\S+")]
    private static partial Regex Link();
}
