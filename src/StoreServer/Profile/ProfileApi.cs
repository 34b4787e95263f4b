/*
 * Saves and returns a merchant's profile. Both handlers first let SessionService.OwnerAsync settle
 * whether the request may act for the named user, then use the id of the account it returns as the
 * storage key. Upload checks and normalizes the fields before its single save, so a rejected form
 * leaves the stored profile unchanged; Load joins the stored values into one line.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Profile;

/// <summary>The merchant's profile: upload of the nine form fields and the "|"-separated load.</summary>
internal static class ProfileApi
{
    /// <summary>Maps the profile endpoints.</summary>
    public static IEndpointRouteBuilder MapProfileApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Tallora/userdata.php", Upload);
        app.MapGet("Tallora/loaduserdata.php", Load);
        return app;
    }

    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, AccessRefusal>> Upload(
        Fields<ProfileUpload> fields, HttpContext http, SessionService sessions, IProfileStore profiles)
    {
        // Taken apart by position: all nine are strings, so a swapped pair would still compile and
        // store values in the wrong fields.
        var (user, first, last, birthday, national, ageText, country, phone, store) = fields.Value;
        var access = await sessions.OwnerAsync(http, user);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
        }

        // A bar inside a value would add a piece to the line Load builds and shift those after it.
        // Birthday and age need no check here, as both are rebuilt from parsed numbers.
        if (ReplyFormat.AnyHoldsBar(first, last, national, country, phone, store))
        {
            return Plain.BadRequest("Profile values must not contain \"|\".");
        }

        // "05/03/1990" is stored as "5/3/1990"; "31/4/1990" is refused because April has 30 days.
        if (Birthday.Normalize(birthday) is not { } day)
        {
            return Plain.BadRequest("BirthDay must be a date written day/month/year.");
        }

        // " 30 " gives 30, while "30.5", an empty text or a number beyond int is refused.
        if (!int.TryParse(ageText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var age))
        {
            return Plain.BadRequest("age must be a whole number.");
        }

        await profiles.SaveProfileAsync(account.Id, new ProfileRecord(first, last, national, day, age, country, phone, store), http.RequestAborted);
        return Plain.Ok("Profile saved.");
    }

    // Nine pieces from User to StoreName, in the order the profile form reads them.
    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.NotFound>, AccessRefusal>> Load(
        Fields<UserField> fields, HttpContext http, SessionService sessions, IProfileStore profiles)
    {
        var access = await sessions.OwnerAsync(http, fields.Value.User);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
        }

        if (await profiles.LoadProfileAsync(account.Id, http.RequestAborted) is not { } p)
        {
            return Plain.NotFound("No profile saved for this user yet.");
        }

        // The client tells the pieces apart only by position; the national ID comes before the
        // birthday here, the reverse of the upload's order.
        return Plain.Ok(string.Join(
            '|',
            account.Name,
            p.FirstName,
            p.LastName,
            p.NationalId,
            p.Birthday,
            p.Age.ToString(CultureInfo.InvariantCulture),
            p.Country,
            p.Phone,
            p.StoreName));
    }
}
