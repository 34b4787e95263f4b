using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Tallora.StoreServer.Http;

/// <summary>
/// A plain-text reply whose status is part of its type, so an endpoint's <c>Results&lt;…&gt;</c> lists every reply it
/// can give, for the reader and for the OpenAPI document alike. The body is the text alone, in UTF-8: the clients
/// compare it exactly.
/// </summary>
internal sealed class PlainText<TStatus>(string text) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IValueHttpResult, IValueHttpResult<string>, IEndpointMetadataProvider
    where TStatus : IReplyStatus
{
    /// <summary>The content type of every plain-text reply.</summary>
    public const string TextType = "text/plain; charset=utf-8";

    /// <summary>The text sent.</summary>
    public string Value => text;

    /// <inheritdoc />
    public int? StatusCode => TStatus.Code;

    /// <inheritdoc />
    public string ContentType => TextType;

    object? IValueHttpResult.Value => text;

    /// <inheritdoc />
    public Task ExecuteAsync(HttpContext httpContext) => TypedResults.Text(text, TextType, null, TStatus.Code).ExecuteAsync(httpContext);

    /// <inheritdoc />
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(TStatus.Code, typeof(string), ["text/plain"]));
}
