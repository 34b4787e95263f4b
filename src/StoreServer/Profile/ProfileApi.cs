using System.Globalization;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Profile;

/// <summary>The merchant's profile: upload of the nine form fields and the "|"-separated load.</summary>
internal static class ProfileApi
{
    private static readonly string[] UploadFields =
        ["user", "userName", "lastName", "BirthDay", "nationalID", "age", "country", "phoneNumber", "storeName"];

    /// <summary>Maps the profile endpoints.</summary>
    public static IEndpointRouteBuilder MapProfileApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Tallora/userdata.php", Upload);
        app.MapGet("Tallora/loaduserdata.php", Load);
        return app;
    }

    private static async Task<IResult> Upload(HttpContext http, SessionService sessions, IProfileStore profiles)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read(UploadFields) is not [var user, var first, var last, var birthday, var national, var ageText, var country, var phone, var store])
        {
            return fields.Problem!;
        }

        var access = await sessions.OwnerAsync(http, user);
        if (access.Account is not { } account)
        {
            return access.Refusal;
        }

        if (ReplyFormat.AnyHoldsBar(first, last, national, country, phone, store))
        {
            return Plain.BadRequest("Profile values must not contain \"|\".");
        }

        if (Birthday.Normalize(birthday) is not { } day)
        {
            return Plain.BadRequest("BirthDay must be a date written day/month/year.");
        }

        if (!int.TryParse(ageText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var age))
        {
            return Plain.BadRequest("age must be a whole number.");
        }

        await profiles.SaveProfileAsync(account.Id, new ProfileRecord(first, last, national, day, age, country, phone, store), http.RequestAborted);
        return Plain.Text("Profile saved.");
    }

    // Nine pieces from User to StoreName, in the order the profile form reads them.
    private static async Task<IResult> Load(HttpContext http, SessionService sessions, IProfileStore profiles)
    {
        var fields = RequestFields.FromQuery(http.Request);
        if (fields.Read("user") is not [var user])
        {
            return fields.Problem!;
        }

        var access = await sessions.OwnerAsync(http, user);
        if (access.Account is not { } account)
        {
            return access.Refusal;
        }

        if (await profiles.LoadProfileAsync(account.Id, http.RequestAborted) is not { } p)
        {
            return Plain.Text("No profile saved for this user yet.", StatusCodes.Status404NotFound);
        }

        return Plain.Text(string.Join(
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
