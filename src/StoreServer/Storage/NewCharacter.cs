namespace Tallora.StoreServer.Storage;

/// <summary>A character about to be created; <paramref name="NameKey"/> is the name folded for the uniqueness check.</summary>
internal sealed record NewCharacter(string Name, string NameKey, int Gender, int Level, string Race, string Faction, string Role);
