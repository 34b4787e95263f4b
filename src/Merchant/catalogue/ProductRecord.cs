namespace Tallora.Merchant.Catalogue;

/// <summary>One group of four values of a list reply, exactly as received.</summary>
/// <param name="Name">The product name (the reply's first one still carries the leading character).</param>
/// <param name="Price">The price.</param>
/// <param name="Stock">The stock.</param>
/// <param name="Fourth">The fourth value, which is only logged.</param>
public readonly record struct ProductRecord(string Name, string Price, string Stock, string Fourth);
