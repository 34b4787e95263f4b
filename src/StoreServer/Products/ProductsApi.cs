using System.Globalization;
using System.Text;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Products;

/// <summary>The merchant's catalogue: upload, list and deletion, each only on the signed-in merchant's own table.</summary>
internal static class ProductsApi
{
    /// <summary>First character of every list reply; the product screen drops it before reading the first name.</summary>
    public const char ListLead = '#';

    /// <summary>Maps the catalogue endpoints and the public shop page.</summary>
    public static IEndpointRouteBuilder MapProductsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("Tallora/itemmanager.php", Save);
        app.MapPost("Tallora/loaditems.php", List);
        app.MapPost("delete_product.php", Delete);
        app.MapGet("Tallora/shop.html", ShopPage.RenderAsync);
        return app;
    }

    private static async Task<IResult> Save(HttpContext http, SessionService sessions, IProductStore products)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("table_name", "name", "price", "stock") is not [var table, var name, var price, var stock])
        {
            return fields.Problem!;
        }

        var access = await sessions.TableOwnerAsync(http, table);
        if (access.Account is not { } account)
        {
            return access.Refusal;
        }

        if (name.Length == 0)
        {
            return Plain.BadRequest("The product name must not be empty.");
        }

        if (ReplyFormat.AnyHoldsBar(name, price, stock))
        {
            return Plain.BadRequest("Product values must not contain \"|\".");
        }

        var added = await products.SaveProductAsync(account.Id, name, price, stock, http.RequestAborted);
        return Plain.Text(added ? "Product added." : "Product updated.");
    }

    // "#" and then "name|price|stock|id|" for each product, oldest first.
    private static async Task<IResult> List(HttpContext http, SessionService sessions, IProductStore products)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("table_name") is not [var table])
        {
            return fields.Problem!;
        }

        var access = await sessions.TableOwnerAsync(http, table);
        if (access.Account is not { } account)
        {
            return access.Refusal;
        }

        var reply = new StringBuilder().Append(ListLead);
        foreach (var p in await products.ListProductsAsync(account.Id, http.RequestAborted))
        {
            reply.Append(p.Name).Append('|').Append(p.Price).Append('|').Append(p.Stock).Append('|')
                .Append(p.Id.ToString(CultureInfo.InvariantCulture)).Append('|');
        }

        return Plain.Text(reply.ToString());
    }

    private static async Task<IResult> Delete(HttpContext http, SessionService sessions, IProductStore products)
    {
        var fields = await RequestFields.FromFormAsync(http.Request);
        if (fields.Read("table_name", "name") is not [var table, var name])
        {
            return fields.Problem!;
        }

        var access = await sessions.TableOwnerAsync(http, table);
        if (access.Account is not { } account)
        {
            return access.Refusal;
        }

        return Plain.Text(await products.DeleteProductAsync(account.Id, name, http.RequestAborted)
            ? "Product deleted."
            : "No product of that name.");
    }
}
