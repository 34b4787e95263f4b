/*
 * Resolves a shop link in a chain of lookups: table name to account, account id and product name
 * to product, account id to profile. A gap in either of the first two steps gives the same 404
 * page, while a missing profile only changes the store name shown.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Products;

/// <summary>The public shop page of one product, the page a customer opens from the QR code.</summary>
internal static class ShopPage
{
    /// <summary>GET "Tallora/shop.html?table_name=…&amp;product_name=…".</summary>
    public static async Task<Results<HtmlPage<Status.Ok>, HtmlPage<Status.NotFound>>> RenderAsync(HttpContext http, IAccountStore accounts, IProductStore products, IProfileStore profiles)
    {
        var fields = RequestFields.FromQuery(http.Request);
        if (fields.Read("table_name", "product_name") is not [var table, var productName])
        {
            return NotFound();
        }

        // The suffix must match in exact case, and what stands before it is the account name to
        // find. A table name without it skips the account lookup and leads to the 404 below.
        var owner = table.EndsWith(SessionService.TableSuffix, StringComparison.Ordinal)
            ? await accounts.FindAccountAsync(table[..^SessionService.TableSuffix.Length], http.RequestAborted)
            : null;
        var product = owner is null ? null : await products.FindProductAsync(owner.Id, productName, http.RequestAborted);
        if (owner is null || product is null)
        {
            return NotFound();
        }

        var profile = await profiles.LoadProfileAsync(owner.Id, http.RequestAborted);
        // The pattern fails on a null profile as well as on an empty StoreName, so both fall back
        // to the account name.
        var store = profile is { StoreName.Length: > 0 } ? profile.StoreName : owner.Name;
        return Html.Page<Status.Ok>(
            $"{product.Name} – {store}",
            $"<p class=\"store\">{Html.Encode(store)}</p>" +
            $"<h1>{Html.Encode(product.Name)}</h1>" +
            $"<p>Price: <strong>{Html.Encode(product.Price)}</strong></p>" +
            $"<p>In stock: <strong>{Html.Encode(product.Stock)}</strong></p>");
    }

    private static HtmlPage<Status.NotFound> NotFound() =>
        Html.Page<Status.NotFound>(
            "Product not found",
            "<h1>Product not found</h1><p>This shop has no product of that name. It may have been sold out and removed, or the link is incomplete.</p>");
}
