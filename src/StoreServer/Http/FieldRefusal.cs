using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Tallora.StoreServer.Http;

/// <summary>
/// The refusal of a request whose fields cannot be read: one is missing, repeated, too long or holds a NUL (400), or
/// the body itself cannot be read (400, or the status the server gave it, such as 413 for one that is too large).
/// </summary>
internal sealed class FieldRefusal(string text, int status = StatusCodes.Status400BadRequest) : IResult, IStatusCodeHttpResult, IEndpointMetadataProvider
{
    /// <summary>The reply's text.</summary>
    public string Text => text;

    /// <inheritdoc />
    public int? StatusCode => status;

    /// <inheritdoc />
    public Task ExecuteAsync(HttpContext httpContext) => Plain.Text(text, status).ExecuteAsync(httpContext);

    /// <inheritdoc />
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Describe(builder);

    /// <summary>Adds the statuses a refusal answers with to an endpoint's metadata.</summary>
    public static void Describe(EndpointBuilder builder)
    {
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status400BadRequest, typeof(string), ["text/plain"]));
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status413PayloadTooLarge, typeof(string), ["text/plain"]));
    }
}
