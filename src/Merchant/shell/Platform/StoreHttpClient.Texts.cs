using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Tallora.Merchant.Shell.Platform;

public sealed partial class StoreHttpClient
{
    /// <summary>
    /// The error text of a reply with an error status: protocol version, code and reason phrase,
    /// such as "HTTP/1.1 404 Not Found". A reply without a reason phrase gets the standard one.
    /// </summary>
    public static string StatusErrorText(Version version, HttpStatusCode status, string? reasonPhrase)
    {
        if (string.IsNullOrEmpty(reasonPhrase))
        {
            using var standard = new HttpResponseMessage(status);
            reasonPhrase = standard.ReasonPhrase;
        }

        return string.IsNullOrEmpty(reasonPhrase)
            ? $"HTTP/{version.Major}.{version.Minor} {(int)status}"
            : $"HTTP/{version.Major}.{version.Minor} {(int)status} {reasonPhrase}";
    }

    /// <summary>
    /// The error text of a failed transport: the socket error's own message with host and port, as
    /// in "Connection refused (127.0.0.1:8080)" or "Connection reset by peer (127.0.0.1:8080)";
    /// otherwise the innermost message that says what happened.
    /// </summary>
    public static string TransportErrorText(Exception error, Uri? address)
    {
        for (var e = error; e != null; e = e.InnerException)
        {
            if (e is SocketException socket)
            {
                return $"{socket.Message} ({Endpoint(address)})";
            }
        }

        // HttpRequestException's own message already names host and port when the socket failed;
        // an HttpIOException (a reply cut short) says what was wrong with the reply.
        var innermost = error;
        while (innermost.InnerException is HttpIOException or IOException) innermost = innermost.InnerException;
        var message = innermost.Message.TrimEnd('.');
        return message.Contains(Endpoint(address), StringComparison.Ordinal) ? message : $"{message} ({Endpoint(address)})";
    }

    private static string Endpoint(Uri? address) => address is null ? "no address" : $"{address.Host}:{address.Port}";

    // Null when the body is longer than the limit. The text is decoded as HttpContent decodes it
    // (charset of the reply, else a byte-order mark, else UTF-8) from a copy of the bytes read.
    private static async Task<string?> ReadTextAsync(HttpContent content, ReplyLimit limit, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > limit.Bytes)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        // Sized by the declared length (bounded by the limit above), so a large reply is not copied
        // through ever larger buffers, each a large object for the collector to free.
        using var body = new MemoryStream((int)Math.Min(content.Headers.ContentLength ?? 0, limit.Bytes));
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (body.Length + read > limit.Bytes)
            {
                return null;
            }

            body.Write(buffer, 0, read);
        }

        using var copy = new ByteArrayContent(body.GetBuffer(), 0, (int)body.Length);
        if (content.Headers.ContentType is { } type)
        {
            copy.Headers.ContentType = MediaTypeHeaderValue.Parse(type.ToString());
        }

        return await copy.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
    }
}
