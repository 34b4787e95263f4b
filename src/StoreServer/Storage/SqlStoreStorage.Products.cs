/*
 * Saves, lists, finds and deletes a merchant's products, treating owner and name together as the
 * key. Saving runs as a locked write transaction that updates first and inserts only when nothing
 * matched. Listing starts from a session's token hash and fetches the account and its products in
 * one query, while the other methods take an owner id that the caller has already determined.
 */
using System.Data.Common;

namespace Tallora.StoreServer.Storage;

/// <summary>Products, keyed by owner and name.</summary>
internal sealed partial class SqlStoreStorage : IProductStore
{
    /// <inheritdoc />
    public async Task<bool> SaveProductAsync(long ownerId, string name, string price, string stock, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var transaction = await database.BeginWriteAsync(connection, ct);
        // Taken before the update: otherwise two saves of the same new name could both match no
        // row and both go on to insert.
        await LockOwnerAsync(connection, transaction, ownerId, ct);
        (string, object?)[] values = [("@owner", ownerId), ("@name", name), ("@price", price), ("@stock", stock)];
        await using var update = Command(connection, transaction, "UPDATE products SET price = @price, stock = @stock WHERE owner_id = @owner AND name = @name", values);
        // No affected row means the owner has no product of this name yet; the same flag tells the
        // caller whether a product was added or changed.
        var added = await update.ExecuteNonQueryAsync(ct) == 0;
        if (added)
        {
            await using var insert = Command(connection, transaction, "INSERT INTO products (owner_id, name, price, stock) VALUES (@owner, @name, @price, @stock)", values);
            await insert.ExecuteNonQueryAsync(ct);
        }

        // An exception before this point disposes the transaction uncommitted, which rolls the
        // save back.
        await transaction.CommitAsync(ct);
        return added;
    }

    /// <inheritdoc />
    public async Task<(AccountRecord Account, IReadOnlyList<ProductRecord> Products)?> ListSessionProductsAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // The inner join drops sessions without an account, while the LEFT JOIN keeps a live
        // session whose account has no products.
        await using var command = Command(
            connection,
            null,
            $"SELECT {AccountColumns}, p.id, p.name, p.price, p.stock FROM sessions s JOIN accounts a ON a.id = s.account_id " +
            "LEFT JOIN products p ON p.owner_id = a.id WHERE s.token_hash = @hash AND s.expires_at > @now ORDER BY p.id",
            ("@hash", tokenHash), ("@now", Stamp(now)));
        await using var reader = await command.ExecuteReaderAsync(ct);
        AccountRecord? account = null;
        var products = new List<ProductRecord>();
        while (await reader.ReadAsync(ct))
        {
            // Every row repeats the account; a session whose account has no products gives one row without a product.
            account ??= ReadAccount(reader);
            // A null product id occurs only in the row the LEFT JOIN fills in when no product
            // matched.
            if (!reader.IsDBNull(ProductColumn))
            {
                products.Add(new ProductRecord(reader.GetInt64(ProductColumn), reader.GetString(ProductColumn + 1), reader.GetString(ProductColumn + 2), reader.GetString(ProductColumn + 3)));
            }
        }

        // Null means no live session for this token; an empty list means a live session without
        // products.
        return account is null ? null : (account, products);
    }

    /// <inheritdoc />
    public async Task<ProductRecord?> FindProductAsync(long ownerId, string name, CancellationToken ct)
    {
        var rows = await QueryAsync(
            "SELECT id, name, price, stock FROM products WHERE owner_id = @owner AND name = @name",
            ReadProduct,
            ct,
            ("@owner", ownerId), ("@name", name));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <inheritdoc />
    public async Task<bool> DeleteProductAsync(long ownerId, string name, CancellationToken ct) =>
        await ExecuteAsync("DELETE FROM products WHERE owner_id = @owner AND name = @name", ct, ("@owner", ownerId), ("@name", name)) > 0;

    // The product's columns follow the account's in a session's product list.
    private const int ProductColumn = 5;

    /// <summary>
    /// Reads id, name, price and stock from column 0, so it does not fit the session query, where
    /// these start at column 5.
    /// </summary>
    private static ProductRecord ReadProduct(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3));
}
