/*
 * Writes an account, a profile, a product and a character through the server, restarts it, and
 * reads all four back. The replies taken before the restart serve as the expected values after it.
 * One test body in the abstract class runs once for each backend, through the nested classes that
 * pass their StoreBackend to its constructor.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>
/// Abstract, so the runner does not run it by itself; a further backend needs only another nested
/// class.
/// </summary>
public abstract class RestartTests(StoreBackend backend)
{

    [SkippableFact]
    public async Task Accounts_profiles_products_and_characters_survive_a_restart_of_the_server()
    {
        await using var store = await TestStore.StartAsync(backend);
        var before = store.NewClient();
        await before.SignUpAsync("ann");
        var profile = await before.PostAsync(
            "Tallora/userdata.php",
            ("user", "ann"), ("userName", "Ann"), ("lastName", "Lee"), ("BirthDay", "5/3/1990"), ("nationalID", "10000000146"),
            ("age", "34"), ("country", "Turkey"), ("phoneNumber", "555"), ("storeName", "Çay Evi"));
        var product = await before.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "12.5"), ("stock", "40"));
        var character = await before.PostAsync(
            "Scripts/createnewcharacter.php",
            ("Username", "ann"), ("charNumb", "0"), ("name", "Aria"), ("gender", "1"), ("race", "Human"), ("faction", "Faction 2"), ("role", "Mage"));
        var listBefore = (await before.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body;
        var charactersBefore = (await before.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body;

        // The writes took: otherwise two empty lists would compare equal below.
        Assert.Equal((HttpStatusCode.OK, "Profile saved."), (profile.Status, profile.Body));
        // Status and body are compared as one pair, so a failure shows both.
        Assert.Equal((HttpStatusCode.OK, "Product added."), (product.Status, product.Body));
        Assert.Equal((HttpStatusCode.OK, "Character created!"), (character.Status, character.Body));
        // The list gives a product as "#", then name, price and stock, with "|" after each.
        Assert.StartsWith("#Tea|12.5|40|", listBefore);
        Assert.Contains("Aria", charactersBefore);

        await store.RestartAsync();
        var after = store.NewClient();

        // The new client has not signed in, so the list is closed to it. The sign-in that follows
        // needs the stored account and password.
        Assert.Equal(HttpStatusCode.Unauthorized, (await after.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
        await after.SignInAsync("ann");
        Assert.Equal(listBefore, (await after.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        Assert.Equal(charactersBefore, (await after.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body);
        // The reply puts nationalID before BirthDay, unlike the order of the form posted above.
        Assert.Equal("ann|Ann|Lee|10000000146|5/3/1990|34|Turkey|555|Çay Evi", (await after.GetAsync("Tallora/loaduserdata.php?user=ann")).Body);
        // Registering the same name again must meet the stored account, even with another
        // password.
        Assert.Contains("in use", (await after.PostAsync("Tallora/register.php", ("user", "ann"), ("email", "a@example.com"), ("password", "x"))).Body);
    }

    public sealed class OnSqlite() : RestartTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : RestartTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : RestartTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : RestartTests(StoreBackend.RestoredPostgres);
}
