using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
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
    private static PlainText<Status.Ok> Check(Fields<IdentityCheck> fields) =>
        Plain.Ok(IdentityNumber.IsValid(fields.Value.Number) ? "true" : "false");

    // "True" or "False"; a number that fails the checksum is refused without asking the registry.
    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, PlainText<Status.BadGateway>>> AskRegistry(
        Fields<RegistryCheck> fields, HttpContext http, RegistryClient registry, ILoggerFactory logs)
    {
        var (number, name, surname, yearText) = fields.Value;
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
            return Plain.Ok("False");
        }

        try
        {
            var valid = await registry.VerifyAsync(new RegistryQuery(number, TurkishText.ToUpper(name.Trim()), TurkishText.ToUpper(surname.Trim()), year), http.RequestAborted);
            return Plain.Ok(valid ? "True" : "False");
        }
        catch (RegistryUnavailableException e)
        {
            logs.CreateLogger(typeof(IdentityApi)).LogWarning("Identity registry check failed: {Reason}", e.InnerException?.Message ?? e.Message);
            return new PlainText<Status.BadGateway>("The identity registry could not be reached.");
        }
    }
}
