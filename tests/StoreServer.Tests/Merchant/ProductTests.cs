/*
 * Checks the requests with which a merchant keeps a product catalogue: itemmanager.php adds or
 * updates, loaditems.php lists and delete_product.php deletes. Each test starts its own store,
 * signs up the accounts it needs and posts forms whose table_name is the user name followed by
 * "_Items". Replies are compared by status and exact text, and lists are read with
 * Catalogue.Parse. After a refusal the catalogue is usually loaded again to show that nothing was
 * written.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Merchant;

/// <summary>
/// xUnit runs no tests on an abstract class itself. The nested classes at the end inherit them and
/// pass in the backend, so a test added here runs on each of those stores.
/// </summary>
public abstract class ProductTests(StoreBackend backend)
{

    [SkippableFact]
    public async Task Uploads_add_or_update_by_name_and_the_list_keeps_first_upload_order()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        var tea = await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "12.5"), ("stock", "40"));
        var coffee = await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Coffee"), ("price", "9"), ("stock", "15"));
        var teaAgain = await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "13"), ("stock", "39"));
        // Covers two rules at once: names differ by case, so "tea" is added beside "Tea", and the
        // stock may be empty.
        var lowerTea = await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "tea"), ("price", "1"), ("stock", ""));
        var list = await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"));

        Assert.Equal(["Product added.", "Product added.", "Product updated.", "Product added."], new[] { tea.Body, coffee.Body, teaAgain.Body, lowerTea.Body });
        var products = Catalogue.Parse(list.Body);
        // Tea was updated after Coffee was added and still comes first: an update changes price
        // and stock but not the place in the list.
        Assert.Equal([("Tea", "13", "39"), ("Coffee", "9", "15"), ("tea", "1", "")], products.Select(p => (p.Name, p.Price, p.Stock)));
        // Comparing the ids with a sorted copy of themselves shows that they rise in list order.
        Assert.Equal(products.Select(p => p.Id).Order(), products.Select(p => p.Id));
        // The reply is "#" and then name, price, stock and id for each product, each value
        // followed by "|". The empty stock of "tea" therefore shows as two bars in a row.
        Assert.Equal($"#Tea|13|39|{products[0].Id}|Coffee|9|15|{products[1].Id}|tea|1||{products[2].Id}|", list.Body);
    }

    [SkippableFact]
    public async Task Deletion_removes_the_named_product_only_and_says_when_there_was_none()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "1"), ("stock", "1"));
        await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Coffee"), ("price", "2"), ("stock", "2"));

        var deleted = await app.PostAsync("delete_product.php", ("table_name", "ann_Items"), ("name", "Tea"));
        // Deleting a missing product is no error: the status stays OK and only the text tells the
        // two cases apart.
        var again = await app.PostAsync("delete_product.php", ("table_name", "ann_Items"), ("name", "Tea"));

        Assert.Equal((HttpStatusCode.OK, "Product deleted."), (deleted.Status, deleted.Body));
        Assert.Equal((HttpStatusCode.OK, "No product of that name."), (again.Status, again.Body));
        Assert.Equal(["Coffee"], Catalogue.Parse((await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body).Select(p => p.Name));
    }

    /// <summary>
    /// Pairs each of the 3 paths with each of the 9 table names, which gives 27 cases. It must be
    /// static for MemberData to read it.
    /// </summary>
    public static TheoryData<string, string> ForeignTables()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in new[] { "Tallora/itemmanager.php", "Tallora/loaditems.php", "delete_product.php" })
        {
            // Near misses of ann_Items: another user's table, wrong case, a trailing space, a
            // missing or doubled suffix, and a piece of SQL that must be taken as a plain name.
            foreach (var table in new[] { "bob_Items", "ann", "ann_items", "ann_Items ", "_Items", "Ann_Items", "ann_Items_Items", "products", "ann_Items' OR '1'='1" })
            {
                data.Add(path, table);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(ForeignTables))]
    public async Task Any_table_name_but_the_session_users_own_is_refused_and_changes_nothing(string path, string table)
    {
        await using var store = await TestStore.StartAsync(backend);
        var bob = store.NewClient();
        await bob.SignUpAsync("bob");
        // Bob's product has the name that Ann sends below, but with 1 and 1 instead of 0 and 0. An
        // upload that got through would change these values, and a deletion would remove the row.
        await bob.PostAsync("Tallora/itemmanager.php", ("table_name", "bob_Items"), ("name", "Tea"), ("price", "1"), ("stock", "1"));
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");

        var refused = await ann.PostAsync(path, ("table_name", table), ("name", "Tea"), ("price", "0"), ("stock", "0"));

        Assert.Equal((HttpStatusCode.Forbidden, "This data belongs to another account."), (refused.Status, refused.Body));
        Assert.Equal([("Tea", "1", "1")], Catalogue.Parse((await bob.PostAsync("Tallora/loaditems.php", ("table_name", "bob_Items"))).Body).Select(p => (p.Name, p.Price, p.Stock)));
        // A bare "#" is the empty list, so the refused upload did not land in Ann's own table
        // either.
        Assert.Equal("#", (await ann.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
    }

    [SkippableTheory]
    [InlineData("Tallora/itemmanager.php")]
    [InlineData("Tallora/loaditems.php")]
    [InlineData("delete_product.php")]
    public async Task Without_a_session_the_catalogue_is_closed(string path)
    {
        await using var store = await TestStore.StartAsync(backend);
        // The account exists, so the table name is a valid one and the refusal can only come from
        // the missing session of the second client.
        await store.NewClient().SignUpAsync("ann");

        var refused = await store.NewClient().PostAsync(path, ("table_name", "ann_Items"), ("name", "Tea"), ("price", "1"), ("stock", "1"));

        Assert.Equal((HttpStatusCode.Unauthorized, "Please sign in first."), (refused.Status, refused.Body));
    }

    /// <summary>
    /// An accepted "Te|a" would list as "Te|a|1|1|" and so on, and a reader would take "Te" for the
    /// name and "a" for the price. The bar is therefore tried in each of the three values.
    /// </summary>
    [SkippableTheory]
    [InlineData("Te|a", "1", "1", "Product values must not contain \"|\".")]
    [InlineData("Tea", "1|2", "1", "Product values must not contain \"|\".")]
    [InlineData("Tea", "1", "|", "Product values must not contain \"|\".")]
    [InlineData("", "1", "1", "The product name must not be empty.")]
    public async Task Values_that_would_split_the_list_reply_are_refused(string name, string price, string stock, string refusal)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        var refused = await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", name), ("price", price), ("stock", stock));

        Assert.Equal((HttpStatusCode.BadRequest, refusal), (refused.Status, refused.Body));
        Assert.Equal("#", (await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
    }

    [SkippableFact]
    public async Task Fifty_parallel_uploads_of_distinct_products_are_all_kept()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        // Two digits make text order equal number order: "Product 02" sorts before "Product 10",
        // whereas "Product 2" would sort after it. The comparison below relies on this.
        var names = Enumerable.Range(0, 50).Select(i => $"Product {i:00}").ToList();

        // The 50 requests share one client and thus one session, and none waits for another to
        // finish.
        var replies = await Task.WhenAll(names.Select(name =>
            app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", name), ("price", "1"), ("stock", "2"))));

        Assert.All(replies, r => Assert.Equal((HttpStatusCode.OK, "Product added."), (r.Status, r.Body)));
        var listed = Catalogue.Parse((await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        // Parallel uploads may be stored in any order, so the names are sorted before they are
        // compared.
        Assert.Equal(names, listed.Select(p => p.Name).Order(StringComparer.Ordinal));
        // No two uploads may have been given the same number.
        Assert.Equal(50, listed.Select(p => p.Id).Distinct().Count());
    }

    public sealed class OnSqlite() : ProductTests(StoreBackend.Sqlite);

    /// <summary>
    /// The trait lets a test run include or leave out the classes that need PostgreSQL.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : ProductTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : ProductTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : ProductTests(StoreBackend.RestoredPostgres);
}
