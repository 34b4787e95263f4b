namespace Tallora.StoreServer.Storage;

/// <summary>A stored character of the character service.</summary>
internal sealed record CharacterRecord(long Id, long OwnerId, string Name, int Gender, int Level, string Race, string Faction, string Role);
