using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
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
        // Read by hand: a link without its fields is a page not found, as any broken link is.
        app.MapGet("Tallora/shop.html", ShopPage.RenderAsync).WithMetadata(new FieldsMetadata(["table_name", "product_name"]));
        return app;
    }

    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.BadRequest>, AccessRefusal>> Save(
        Fields<ProductUpload> fields, HttpContext http, SessionService sessions, IProductStore products)
    {
        var (table, name, price, stock) = fields.Value;
        var access = await sessions.TableOwnerAsync(http, table);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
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
        return Plain.Ok(added ? "Product added." : "Product updated.");
    }

    // "#" and then "name|price|stock|id|" for each product, oldest first.
    private static async Task<Results<PlainText<Status.Ok>, AccessRefusal>> List(
        Fields<ProductTable> fields, HttpContext http, SessionService sessions, IProductStore products)
    {
        var (access, list) = await sessions.TableOwnerAsync(http, fields.Value.TableName, products.ListSessionProductsAsync);
        if (list is null)
        {
            return access.Refusal!;
        }

        var reply = new StringBuilder().Append(ListLead);
        foreach (var p in list)
        {
            reply.Append(p.Name).Append('|').Append(p.Price).Append('|').Append(p.Stock).Append('|')
                .Append(p.Id.ToString(CultureInfo.InvariantCulture)).Append('|');
        }

        return Plain.Ok(reply.ToString());
    }

    private static async Task<Results<PlainText<Status.Ok>, AccessRefusal>> Delete(
        Fields<ProductDeletion> fields, HttpContext http, SessionService sessions, IProductStore products)
    {
        var (table, name) = fields.Value;
        var access = await sessions.TableOwnerAsync(http, table);
        if (access.Account is not { } account)
        {
            return access.Refusal!;
        }

        return Plain.Ok(await products.DeleteProductAsync(account.Id, name, http.RequestAborted)
            ? "Product deleted."
            : "No product of that name.");
    }
}
