namespace Tallora.StoreServer.Http;

/// <summary>Endpoint metadata: the fields an exchange reads, for the OpenAPI document (query parameters of a GET, a form body otherwise).</summary>
/// <param name="Names">The field names, exactly as the clients send them.</param>
/// <param name="Required">Whether each one must be present; false where the exchange reads one of several forms.</param>
/// <param name="QueryNames">The fields of a GET where they differ from those of a POST on the same route.</param>
internal sealed record FieldsMetadata(IReadOnlyList<string> Names, bool Required = true, IReadOnlyList<string>? QueryNames = null);
