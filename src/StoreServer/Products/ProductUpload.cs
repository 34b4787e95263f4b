using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Products;

/// <summary>The product upload's fields.</summary>
internal sealed record ProductUpload(string TableName, string Name, string Price, string Stock) : IFormFields<ProductUpload>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["table_name", "name", "price", "stock"];

    /// <inheritdoc />
    public static ProductUpload From(IReadOnlyList<string> values) => new(values[0], values[1], values[2], values[3]);
}
