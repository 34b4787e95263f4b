using System.Net;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// How an HTTP exchange ended: a reply with a status below 300 succeeds and carries its body as
/// text; anything else fails with the transport's error text. A redirect is not followed: it is an
/// error status of its exchange.
/// </summary>
/// <param name="Succeeded">Whether a reply with a status below 300 arrived, whole and within its limit.</param>
/// <param name="Text">The reply's body as text; empty on failure.</param>
/// <param name="Error">
/// The error text on failure: "HTTP/1.1 404 Not Found" for an error status, the socket error's
/// own message naming host and port (such as "Connection refused (127.0.0.1:8080)") when the
/// connection failed, or what else went wrong; empty on success.
/// </param>
/// <param name="Status">The reply's status when a reply arrived; null when none did.</param>
public sealed record ExchangeOutcome(bool Succeeded, string Text, string Error, HttpStatusCode? Status)
{
    /// <summary>A reply with a status below 300 and its body.</summary>
    public static ExchangeOutcome Success(HttpStatusCode status, string text) => new(true, text, "", status);

    /// <summary>A failure with its error text.</summary>
    public static ExchangeOutcome Failure(string error, HttpStatusCode? status = null) => new(false, "", error, status);
}
