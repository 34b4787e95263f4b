using System.Text;
using System.Text.RegularExpressions;
using MimeKit;

namespace Tallora.StoreServer.Tests.Support;

/// <summary>Reads mail the server left in its outbox and the links inside.</summary>
public static partial class Mailbox
{
    public static IReadOnlyList<string> Read(string outbox) =>
        Directory.Exists(outbox)
            ? [.. Directory.GetFiles(outbox, "*.eml").Order(StringComparer.Ordinal).Select(File.ReadAllText)]
            : [];

    /// <summary>The decoded text body of a MIME message, in whichever transfer encoding it came.</summary>
    public static string Body(string message)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(message));
        using var parsed = MimeMessage.Load(stream);
        return parsed.TextBody ?? string.Empty;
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
