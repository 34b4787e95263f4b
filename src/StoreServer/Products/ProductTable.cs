using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Products;

/// <summary>The product list's one field: the merchant's table name.</summary>
internal sealed record ProductTable(string TableName) : IFormFields<ProductTable>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["table_name"];

    /// <inheritdoc />
    public static ProductTable From(IReadOnlyList<string> values) => new(values[0]);
}
