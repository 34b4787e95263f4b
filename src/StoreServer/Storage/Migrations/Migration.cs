namespace Tallora.StoreServer.Storage.Migrations;

/// <summary>One numbered schema script of one engine.</summary>
internal sealed record Migration(int Version, string Name, string Sql);
