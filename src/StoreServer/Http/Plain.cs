namespace Tallora.StoreServer.Http;

/// <summary>Plain-text replies; the clients compare these texts exactly, so nothing is appended to them.</summary>
internal static class Plain
{
    /// <summary>200 with the text.</summary>
    public static PlainText<Status.Ok> Ok(string text) => new(text);

    /// <summary>400: the request's values are refused.</summary>
    public static PlainText<Status.BadRequest> BadRequest(string text) => new(text);

    /// <summary>404: there is no such record.</summary>
    public static PlainText<Status.NotFound> NotFound(string text) => new(text);

    /// <summary>A text reply whose status is known only when it is sent, for the middleware ahead of the endpoints.</summary>
    public static IResult Text(string text, int status) => TypedResults.Text(text, PlainText<Status.Ok>.TextType, null, status);
}
