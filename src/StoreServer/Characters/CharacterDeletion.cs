using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Characters;

/// <summary>The character deletion's one field, the character's identifier as text.</summary>
internal sealed record CharacterDeletion(string PlayerId) : IFormFields<CharacterDeletion>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["PlayerID"];

    /// <inheritdoc />
    public static CharacterDeletion From(IReadOnlyList<string> values) => new(values[0]);
}
