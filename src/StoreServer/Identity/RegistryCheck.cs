using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Identity;

/// <summary>The registry check's four fields; the birth year still as text.</summary>
internal sealed record RegistryCheck(string Number, string Name, string Surname, string Year) : IFormFields<RegistryCheck>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["identity", "name", "surname", "year"];

    /// <inheritdoc />
    public static RegistryCheck From(IReadOnlyList<string> values) => new(values[0], values[1], values[2], values[3]);
}
