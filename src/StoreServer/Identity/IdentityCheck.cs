using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Identity;

/// <summary>The checksum check's one field, the identity number.</summary>
internal sealed record IdentityCheck(string Number) : IFormFields<IdentityCheck>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["identity_id"];

    /// <inheritdoc />
    public static IdentityCheck From(IReadOnlyList<string> values) => new(values[0]);
}
