using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The JSON shape of the settings and credentials files, compiled ahead: reading them at start then
/// needs none of the serializer's reflection (nor the code it would emit), only its reader and writer.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StoredJson : JsonSerializerContext
{
    /// <summary>The same shape, written indented (the settings file is meant to be read by people too).</summary>
    public static StoredJson Indented { get; } = new(new JsonSerializerOptions { WriteIndented = true });
}
