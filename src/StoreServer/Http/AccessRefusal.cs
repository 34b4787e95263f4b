using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Tallora.StoreServer.Http;

/// <summary>The refusal of a request whose session may not touch the data: 401 without a signed-in session, 403 for another account's data.</summary>
internal sealed class AccessRefusal : IResult, IStatusCodeHttpResult, IEndpointMetadataProvider
{
    private AccessRefusal(int status, string text)
    {
        StatusCode = status;
        Text = text;
    }

    /// <summary>401: no signed-in session.</summary>
    public static AccessRefusal NotSignedIn { get; } = new(StatusCodes.Status401Unauthorized, "Please sign in first.");

    /// <summary>403: the session's account does not own the data.</summary>
    public static AccessRefusal NotOwner { get; } = new(StatusCodes.Status403Forbidden, "This data belongs to another account.");

    /// <summary>The reply's text.</summary>
    public string Text { get; }

    /// <inheritdoc />
    public int? StatusCode { get; }

    /// <inheritdoc />
    public Task ExecuteAsync(HttpContext httpContext) => Plain.Text(Text, StatusCode!.Value).ExecuteAsync(httpContext);

    /// <inheritdoc />
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder)
    {
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status401Unauthorized, typeof(string), ["text/plain"]));
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status403Forbidden, typeof(string), ["text/plain"]));
    }
}
