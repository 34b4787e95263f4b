using System.Text;

namespace Tallora.StoreServer.Identity;

/// <summary>
/// Stand-in for the population registry's identity web service: the SOAP 1.1 operation TCKimlikNoDogrula,
/// true for the people of the shipped seed file. Faults answer HTTP 500, as SOAP 1.1 over HTTP requires.
/// </summary>
internal static class RegistryStandInApi
{
    /// <summary>Maps "Service/KPSPublic.asmx".</summary>
    public static IEndpointRouteBuilder MapRegistryStandInApi(this IEndpointRouteBuilder app)
    {
        // SOAP in, SOAP out: the reply is XML of either status, described here rather than by a type of its own.
        app.MapPost("Service/KPSPublic.asmx", Answer)
            .Accepts<string>("text/xml")
            .Produces<string>(StatusCodes.Status200OK, "text/xml")
            .Produces<string>(StatusCodes.Status500InternalServerError, "text/xml");
        return app;
    }

    private static async Task<IResult> Answer(HttpContext http, RegistrySeed seed, StoreServerOptions options)
    {
        using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(http.RequestAborted);
        var query = SoapMessages.ParseRequest(body, options.RegistryNamespace, out var reason);
        return query is null
            ? Xml(SoapMessages.ClientFault(reason), StatusCodes.Status500InternalServerError)
            : Xml(SoapMessages.Response(options.RegistryNamespace, seed.Confirms(query)), StatusCodes.Status200OK);
    }

    private static IResult Xml(string xml, int status) => Results.Text(xml, "text/xml; charset=utf-8", null, status);
}
