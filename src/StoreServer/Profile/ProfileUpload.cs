using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Profile;

/// <summary>The profile upload's nine fields, as the profile form sends them.</summary>
internal sealed record ProfileUpload(
    string User,
    string FirstName,
    string LastName,
    string Birthday,
    string NationalId,
    string Age,
    string Country,
    string Phone,
    string StoreName) : IFormFields<ProfileUpload>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } =
        ["user", "userName", "lastName", "BirthDay", "nationalID", "age", "country", "phoneNumber", "storeName"];

    /// <inheritdoc />
    public static ProfileUpload From(IReadOnlyList<string> v) => new(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]);
}
