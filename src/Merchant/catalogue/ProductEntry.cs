using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Catalogue;

/// <summary>The product screen's three edit fields, which the upload, the add and the rows' edit all share.</summary>
/// <param name="Name">The product name field.</param>
/// <param name="Price">The price field.</param>
/// <param name="Stock">The stock field.</param>
public sealed record ProductEntry(TextField Name, TextField Price, TextField Stock);
