namespace Tallora.TestSupport;

/// <summary>
/// A request as a loopback server received it: method, the path without its leading "/" (and
/// without the query), the query, and the form fields in the order sent.
/// </summary>
public sealed record RecordedRequest(string Method, string Path, string Query, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    /// <summary>The value of the first field with that name, or null.</summary>
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name) is { Key: not null } f ? f.Value : null;
}
