namespace Tallora.StoreServer.Http;

/// <summary>The statuses the server's replies answer with, as types for <see cref="PlainText{TStatus}"/> and <see cref="HtmlPage{TStatus}"/>.</summary>
internal static class Status
{
    /// <summary>200.</summary>
    public sealed class Ok : IReplyStatus
    {
        /// <inheritdoc />
        public static int Code => StatusCodes.Status200OK;
    }

    /// <summary>400: the request's values are refused.</summary>
    public sealed class BadRequest : IReplyStatus
    {
        /// <inheritdoc />
        public static int Code => StatusCodes.Status400BadRequest;
    }

    /// <summary>404: no such record.</summary>
    public sealed class NotFound : IReplyStatus
    {
        /// <inheritdoc />
        public static int Code => StatusCodes.Status404NotFound;
    }

    /// <summary>502: a service the server asks in turn could not be reached.</summary>
    public sealed class BadGateway : IReplyStatus
    {
        /// <inheritdoc />
        public static int Code => StatusCodes.Status502BadGateway;
    }

    /// <summary>503: the server cannot serve this now.</summary>
    public sealed class ServiceUnavailable : IReplyStatus
    {
        /// <inheritdoc />
        public static int Code => StatusCodes.Status503ServiceUnavailable;
    }
}
