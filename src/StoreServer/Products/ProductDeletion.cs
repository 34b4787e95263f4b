using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Products;

/// <summary>The product deletion's fields.</summary>
internal sealed record ProductDeletion(string TableName, string Name) : IFormFields<ProductDeletion>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["table_name", "name"];

    /// <inheritdoc />
    public static ProductDeletion From(IReadOnlyList<string> values) => new(values[0], values[1]);
}
