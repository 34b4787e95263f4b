using System.Globalization;
using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Identity;

/// <summary>Identity checks: the checksum of one number, and the four-value check through the registry.</summary>
internal static class IdentityApi
{
    /// <summary>Maps the identity endpoints.</summary>
    public static IEndpointRouteBuilder MapIdentityApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Tallora/tk.php", Check);
        app.MapPost("Tallora/TurkishIdentityValidation.php", AskRegistry);
        return app;
    }

    // Exactly "true" or "false": the identity screen accepts only the first, byte for byte.
    private static async Task<IResult> Check(HttpRequest request)
    {
        var fields = await RequestFields.FromFormAsync(request);
        if (fields.Read("identity_id") is not [var number])
        {
            return fields.Problem!;
        }

        return Plain.Text(IdentityNumber.IsValid(number) ? "true" : "false");
    }

    // "True" or "False"; a number that fails the checksum is refused without asking the registry.
    private static async Task<IResult> AskRegistry(HttpContext http, RegistryClient registry, ILoggerFactory logs)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("identity", "name", "surname", "year") is not [var number, var name, var surname, var yearText])
        {
            return fields.Problem!;
        }

        if (!int.TryParse(yearText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var year))
        {
            return Plain.BadRequest("year must be a number.");
        }

        // A control character cannot travel in the registry's XML (most are not XML characters at all),
        // and no name holds one: it is bad input, not a registry that cannot be reached.
        if (name.Trim().Any(char.IsControl) || surname.Trim().Any(char.IsControl))
        {
            return Plain.BadRequest("name and surname must not hold control characters.");
        }

        if (!IdentityNumber.IsValid(number))
        {
            return Plain.Text("False");
        }

        try
        {
            var valid = await registry.VerifyAsync(new RegistryQuery(number, TurkishText.ToUpper(name.Trim()), TurkishText.ToUpper(surname.Trim()), year), http.RequestAborted);
            return Plain.Text(valid ? "True" : "False");
        }
        catch (RegistryUnavailableException e)
        {
            logs.CreateLogger(typeof(IdentityApi)).LogWarning("Identity registry check failed: {Reason}", e.InnerException?.Message ?? e.Message);
            return Plain.Text("The identity registry could not be reached.", StatusCodes.Status502BadGateway);
        }
    }
}
