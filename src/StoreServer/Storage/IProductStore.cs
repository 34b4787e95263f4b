namespace Tallora.StoreServer.Storage;

/// <summary>Each merchant's product catalogue, keyed by owner and product name.</summary>
internal interface IProductStore
{
    /// <summary>Adds the product or updates the owner's product of that name; true when it was added.</summary>
    Task<bool> SaveProductAsync(long ownerId, string name, string price, string stock, CancellationToken ct);

    /// <summary>The owner's products in the order they were first added.</summary>
    Task<IReadOnlyList<ProductRecord>> ListProductsAsync(long ownerId, CancellationToken ct);

    /// <summary>The owner's product of this exact name, or null.</summary>
    Task<ProductRecord?> FindProductAsync(long ownerId, string name, CancellationToken ct);

    /// <summary>Removes the owner's product of this exact name; true when there was one.</summary>
    Task<bool> DeleteProductAsync(long ownerId, string name, CancellationToken ct);
}
