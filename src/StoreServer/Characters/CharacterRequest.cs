using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Characters;

/// <summary>The character creation's seven fields, as the creation view sends them; numbers still as text.</summary>
internal sealed record CharacterRequest(string User, string Count, string Name, string Gender, string Race, string Faction, string Role)
    : IFormFields<CharacterRequest>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["Username", "charNumb", "name", "gender", "race", "faction", "role"];

    /// <inheritdoc />
    public static CharacterRequest From(IReadOnlyList<string> v) => new(v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
}
