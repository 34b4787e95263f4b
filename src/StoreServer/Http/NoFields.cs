namespace Tallora.StoreServer.Http;

/// <summary>An exchange that carries no fields, whose body is still read as every other one is, so a broken body gets its refusal.</summary>
internal sealed record NoFields : IFormFields<NoFields>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = [];

    /// <inheritdoc />
    public static NoFields From(IReadOnlyList<string> values) => new();
}
