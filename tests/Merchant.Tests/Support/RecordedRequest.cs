namespace Tallora.Merchant.Tests.Support;

/// <summary>A request as the scripted server received it: the path without its leading "/", and the form fields in the order sent.</summary>
public sealed record RecordedRequest(string Path, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    /// <summary>The value of the first field with that name, or null.</summary>
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name) is { Key: not null } f ? f.Value : null;
}
