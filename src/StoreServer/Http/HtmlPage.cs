using System.Reflection;
using System.Text;
using Microsoft.AspNetCore.Http.Metadata;

namespace Tallora.StoreServer.Http;

/// <summary>
/// An HTML reply, its status part of its type, that forbids scripts, framing, caching and referrers (reset links carry
/// their token in the address).
/// </summary>
internal sealed class HtmlPage<TStatus>(string html) : IResult, IStatusCodeHttpResult, IEndpointMetadataProvider
    where TStatus : IReplyStatus
{
    /// <inheritdoc />
    public int? StatusCode => TStatus.Code;

    /// <inheritdoc />
    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = TStatus.Code;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-store";
        return response.WriteAsync(html, Encoding.UTF8);
    }

    /// <inheritdoc />
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(TStatus.Code, typeof(string), ["text/html"]));
}
