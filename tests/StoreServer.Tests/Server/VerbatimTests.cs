/*
 * Sends text full of quotes, SQL fragments, wildcards, markup and Turkish letters through the
 * server and expects the same characters back. The first test puts such text in profile and
 * product values, the second in the user name, which also becomes part of the table name
 * "<user>_Items". Both write through the same forms the app posts to and read back through the
 * listing and profile replies. The nested classes run them on each backend.
 */
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

public abstract class VerbatimTests(StoreBackend backend)
{

    public static TheoryData<string> Texts() =>
    [
        "Robert'); DROP TABLE products;--",
        "\" OR \"1\"=\"1",
        "x' UNION SELECT password FROM accounts --",
        "ĞÜŞİÖÇ ğüşıöç",
        "%_\\*?[]$name @p :v",
        "Çay & Börek <i>",
    ];

    [SkippableTheory]
    [MemberData(nameof(Texts))]
    public async Task Profile_and_product_values_are_stored_and_returned_exactly(string text)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        // Each text field gets its own digit at the end, so two fields stored in each other's
        // place would show.
        await app.PostAsync(
            "Tallora/userdata.php",
            ("user", "ann"), ("userName", text + "1"), ("lastName", text + "2"), ("BirthDay", "9/9/1999"), ("nationalID", text + "3"),
            ("age", "27"), ("country", text + "4"), ("phoneNumber", text + "5"), ("storeName", text + "6"));
        await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", text), ("price", text + "p"), ("stock", text + "s"));
        // A plain neighbour for the deletion below: if the text were read as a pattern or as SQL,
        // this product could go too.
        await app.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "plain"), ("price", "1"), ("stock", "1"));

        Assert.Equal($"ann|{text}1|{text}2|{text}3|9/9/1999|27|{text}4|{text}5|{text}6", (await app.GetAsync("Tallora/loaduserdata.php?user=ann")).Body);
        var products = Catalogue.Parse((await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        // The order is checked as well: products come back in the order they were added.
        Assert.Equal([(text, text + "p", text + "s"), ("plain", "1", "1")], products.Select(p => (p.Name, p.Price, p.Stock)));
        // The name must match itself exactly here, having been stored by one request and looked up
        // by another.
        Assert.Equal("Product deleted.", (await app.PostAsync("delete_product.php", ("table_name", "ann_Items"), ("name", text))).Body);
        Assert.Equal(["plain"], Catalogue.Parse((await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body).Select(p => p.Name));
    }

    [SkippableTheory]
    [InlineData("O'Brien--")]
    [InlineData("\" OR \"1\"=\"1")]
    [InlineData("Çağrı Şahin")]
    [InlineData("x' OR 1=1 --")]
    public async Task User_names_with_quotes_and_Turkish_letters_own_their_table_and_profile(string user)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        // The password carries a quote, a comment mark and a Turkish letter too.
        await app.SignUpAsync(user, "şifre'--");
        // A second account, so the tested name is not the only row a lookup could find.
        await store.NewClient().SignUpAsync("other");

        await app.PostAsync("Tallora/itemmanager.php", ("table_name", user + "_Items"), ("name", "Çay"), ("price", "1"), ("stock", "2"));
        await app.PostAsync(
            "Tallora/userdata.php",
            ("user", user), ("userName", "A"), ("lastName", "B"), ("BirthDay", "1/2/2000"), ("nationalID", "C"),
            ("age", "26"), ("country", "D"), ("phoneNumber", "E"), ("storeName", "F"));

        Assert.Equal([("Çay", "1", "2")], Catalogue.Parse((await app.PostAsync("Tallora/loaditems.php", ("table_name", user + "_Items"))).Body).Select(p => (p.Name, p.Price, p.Stock)));
        // The name goes into the query string here, so its quotes, spaces and non-ASCII letters
        // must be percent-encoded to arrive whole.
        Assert.Equal($"{user}|A|B|C|1/2/2000|26|D|E|F", (await app.GetAsync("Tallora/loaduserdata.php?user=" + Uri.EscapeDataString(user))).Body);
        // A client that never signed in can open the shop page.
        var shop = await store.NewClient().GetAsync($"Tallora/shop.html?table_name={Uri.EscapeDataString(user + "_Items")}&product_name={Uri.EscapeDataString("Çay")}");
        Assert.Contains("<h1>Çay</h1>", shop.Body);
    }

    public sealed class OnSqlite() : VerbatimTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : VerbatimTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : VerbatimTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : VerbatimTests(StoreBackend.RestoredPostgres);
}
