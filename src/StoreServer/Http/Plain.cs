namespace Tallora.StoreServer.Http;

/// <summary>Plain-text replies; the clients compare these texts exactly, so nothing is appended to them.</summary>
internal static class Plain
{
    private const string TextType = "text/plain; charset=utf-8";

    /// <summary>A text reply with the given status.</summary>
    public static IResult Text(string text, int status = StatusCodes.Status200OK) => Results.Text(text, TextType, null, status);

    /// <summary>400: the request itself is malformed.</summary>
    public static IResult BadRequest(string text) => Text(text, StatusCodes.Status400BadRequest);

    /// <summary>401: no signed-in session.</summary>
    public static IResult NotSignedIn() => Text("Please sign in first.", StatusCodes.Status401Unauthorized);

    /// <summary>403: the session's account does not own the data.</summary>
    public static IResult NotOwner() => Text("This data belongs to another account.", StatusCodes.Status403Forbidden);
}
