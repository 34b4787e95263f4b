namespace Tallora.TestSupport;

/// <summary>How a <see cref="FaultServer"/> lets an exchange down once it is armed.</summary>
public enum FaultKind
{
    /// <summary>Nothing listens any more: the connection is refused.</summary>
    Refuse,

    /// <summary>The connection is reset, at each point of the exchange in turn (see <see cref="ResetPoint"/>).</summary>
    Reset,

    /// <summary>The request is read and never answered, for as long as the server runs.</summary>
    Stall,

    /// <summary>500 Internal Server Error, with the server's error body.</summary>
    ServerError,

    /// <summary>404 Not Found, with the server's error body.</summary>
    NotFound,

    /// <summary>200 with a Content-Length larger than what is sent before the connection closes.</summary>
    Truncated,

    /// <summary>200 with a 50 MB body, streamed in chunks with no length announced.</summary>
    Huge,

    /// <summary>200 with a body that is not UTF-8 at all.</summary>
    InvalidUtf8,

    /// <summary>The healthy reply, one byte every 100 ms.</summary>
    Slow,

    /// <summary>307 to the same path on another server.</summary>
    Redirect,
}
