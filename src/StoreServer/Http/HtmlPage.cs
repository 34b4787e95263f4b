using System.Text;

namespace Tallora.StoreServer.Http;

/// <summary>An HTML reply that forbids scripts, framing, caching and referrers (reset links carry their token in the address).</summary>
internal sealed class HtmlPage(string html, int status) : IResult
{
    /// <inheritdoc />
    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-store";
        return response.WriteAsync(html, Encoding.UTF8);
    }
}
