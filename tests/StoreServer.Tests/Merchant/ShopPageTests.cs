/*
 * Checks the public product page shop.html, which finds its product by table_name and product_name
 * in the address. Ann signs up and uploads through her own client, and the page is then fetched by
 * a new client that has no session. One test looks at the escaping of stored values, the other at
 * the answer for addresses that lead to no product. The nested classes run both on each kind of
 * store.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Merchant;

public abstract class ShopPageTests(StoreBackend backend)
{

    [SkippableFact]
    public async Task The_shop_page_is_public_and_shows_the_product_and_store_escaped()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        // The store name shown on the page comes from the profile, so one is saved here with
        // characters that have a meaning in HTML.
        await ann.PostAsync(
            "Tallora/userdata.php",
            ("user", "ann"), ("userName", "Ann"), ("lastName", "Lee"), ("BirthDay", "1/1/1990"), ("nationalID", "1"),
            ("age", "36"), ("country", "Turkey"), ("phoneNumber", "1"), ("storeName", "Ann & Çay <b>"));
        await ann.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "<script>alert('x')</script> Çay"), ("price", "12.5 ₺"), ("stock", "40"));

        // The name contains spaces, angle brackets and a non-ASCII letter, so it must be escaped
        // to survive as one query value.
        var page = await store.NewClient().GetAsync(
            "Tallora/shop.html?table_name=ann_Items&product_name=" + Uri.EscapeDataString("<script>alert('x')</script> Çay"));

        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.StartsWith("text/html", page.ContentType);
        Assert.Contains("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">", page.Body);
        // Brackets and quotes must be escaped while "Ç" stays as it is; an encoder that turned it
        // into a numeric reference would fail here.
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt; Çay", page.Body);
        // This searches the whole page, so a plain script tag added to the page's own markup would
        // fail the test too.
        Assert.DoesNotContain("<script>", page.Body);
        Assert.Contains("Ann &amp; Çay &lt;b&gt;", page.Body);
        Assert.Contains("12.5 ₺", page.Body);
        Assert.Contains("<strong>40</strong>", page.Body);
    }

    /// <summary>
    /// The first value only names the case for the failure message; the address alone decides what
    /// is requested.
    /// </summary>
    [SkippableTheory]
    [InlineData("no such product", "Tallora/shop.html?table_name=ann_Items&product_name=Coffee")]
    [InlineData("name in another case", "Tallora/shop.html?table_name=ann_Items&product_name=tea")]
    [InlineData("another merchant's table", "Tallora/shop.html?table_name=bob_Items&product_name=Tea")]
    [InlineData("not a product table", "Tallora/shop.html?table_name=ann&product_name=Tea")]
    [InlineData("no product named", "Tallora/shop.html?table_name=ann_Items")]
    public async Task An_unknown_product_gets_a_clear_not_found_page(string @case, string address)
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        // Tea exists in ann_Items, so each address misses it by one detail, such as the case of
        // the name or the table.
        await ann.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "1"), ("stock", "1"));

        var page = await store.NewClient().GetAsync(address);

        // Assert.True is used because it takes a message, which here tells which case failed.
        Assert.True(page.Status == HttpStatusCode.NotFound, @case);
        Assert.StartsWith("text/html", page.ContentType);
        Assert.Contains("<h1>Product not found</h1>", page.Body);
    }

    public sealed class OnSqlite() : ShopPageTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : ShopPageTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : ShopPageTests(StoreBackend.RestoredSqlite);

    /// <summary>
    /// Both traits apply, so a filter on either the backend or the restored store selects this
    /// class.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : ShopPageTests(StoreBackend.RestoredPostgres);
}
