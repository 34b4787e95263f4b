using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Accounts;

/// <summary>The account window package's create-account fields, in the order it sends them.</summary>
internal sealed record PackageRegistration(string Name, string Password, string Email) : IFormFields<PackageRegistration>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["name", "password", "email"];

    /// <inheritdoc />
    public static PackageRegistration From(IReadOnlyList<string> values) => new(values[0], values[1], values[2]);
}
