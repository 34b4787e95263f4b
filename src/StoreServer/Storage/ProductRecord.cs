namespace Tallora.StoreServer.Storage;

/// <summary>One product of a merchant's catalogue; price and stock as the merchant typed them.</summary>
internal sealed record ProductRecord(long Id, string Name, string Price, string Stock);
