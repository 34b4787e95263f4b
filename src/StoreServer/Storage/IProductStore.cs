namespace Tallora.StoreServer.Storage;

/// <summary>Each merchant's product catalogue, keyed by owner and product name.</summary>
internal interface IProductStore
{
    /// <summary>Adds the product or updates the owner's product of that name; true when it was added.</summary>
    Task<bool> SaveProductAsync(long ownerId, string name, string price, string stock, CancellationToken ct);

    /// <summary>
    /// The account of an unexpired session and its products in the order they were first added, read in one statement
    /// (a product load is the most frequent request, and this is its only one); null when there is no such session.
    /// </summary>
    Task<(AccountRecord Account, IReadOnlyList<ProductRecord> Products)?> ListSessionProductsAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct);

    /// <summary>The owner's product of this exact name, or null.</summary>
    Task<ProductRecord?> FindProductAsync(long ownerId, string name, CancellationToken ct);

    /// <summary>Removes the owner's product of this exact name; true when there was one.</summary>
    Task<bool> DeleteProductAsync(long ownerId, string name, CancellationToken ct);
}
