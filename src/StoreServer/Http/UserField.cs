namespace Tallora.StoreServer.Http;

/// <summary>The one field "user" of the exchanges that name the account they are about: the profile load, the character list.</summary>
internal sealed record UserField(string User) : IFormFields<UserField>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["user"];

    /// <inheritdoc />
    public static UserField From(IReadOnlyList<string> values) => new(values[0]);
}
