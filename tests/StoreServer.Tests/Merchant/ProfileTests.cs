/*
 * Checks how a merchant's profile is saved through userdata.php and read back through
 * loaduserdata.php. Form supplies a complete valid profile, and a test changes only the fields it
 * is about. The load reply is compared as one string of pieces joined by "|", which is why that
 * character is refused in values. The tests stand in an abstract class and run through the nested
 * classes, one for each kind of store.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Merchant;

public abstract class ProfileTests(StoreBackend backend)
{

    /// <summary>
    /// Returns all nine form fields, with the given changes written over the defaults: Form("ann",
    /// ("age", "35")) differs from Form("ann") in the age alone. A misspelt name would be added as
    /// a tenth field and leave the default in place.
    /// </summary>
    private static (string, string)[] Form(string user, params (string Name, string Value)[] changes)
    {
        var fields = new Dictionary<string, string>
        {
            ["user"] = user,
            ["userName"] = "Ann",
            ["lastName"] = "Lee",
            ["BirthDay"] = "05/03/1990",
            ["nationalID"] = "10000000146",
            ["age"] = "34",
            ["country"] = "Turkey",
            ["phoneNumber"] = "+90 555 000 00 00",
            ["storeName"] = "Ann's Tea",
        };
        foreach (var (name, value) in changes)
        {
            fields[name] = value;
        }

        return [.. fields.Select(f => (f.Key, f.Value))];
    }

    [SkippableFact]
    public async Task An_uploaded_profile_loads_as_nine_pieces_with_the_birthday_as_day_month_year()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        // The account exists but has no profile yet, which must give NotFound and not an empty
        // profile.
        var before = await app.GetAsync("Tallora/loaduserdata.php?user=ann");
        var saved = await app.PostAsync("Tallora/userdata.php", Form("ann"));
        var loaded = await app.GetAsync("Tallora/loaduserdata.php?user=ann");
        // A second upload replaces the stored profile; the fields not listed here are sent again
        // with their defaults.
        await app.PostAsync("Tallora/userdata.php", Form("ann", ("country", "Germany"), ("age", "35")));
        var replaced = await app.GetAsync("Tallora/loaduserdata.php?user=ann");

        Assert.Equal(HttpStatusCode.NotFound, before.Status);
        Assert.Equal((HttpStatusCode.OK, "Profile saved."), (saved.Status, saved.Body));
        // The order is that of the reply, not of the form: the national ID comes before the
        // birthday. The birthday sent as 05/03/1990 returns without its leading zeros.
        Assert.Equal("ann|Ann|Lee|10000000146|5/3/1990|34|Turkey|+90 555 000 00 00|Ann's Tea", loaded.Body);
        Assert.Equal("ann|Ann|Lee|10000000146|5/3/1990|35|Germany|+90 555 000 00 00|Ann's Tea", replaced.Body);
    }

    /// <summary>
    /// The date 31/2/1990 has the right shape but no such day exists. A bar within BirthDay gets
    /// the date message, not the one about "|".
    /// </summary>
    [SkippableTheory]
    [InlineData("userName", "A|B", "Profile values must not contain \"|\".")]
    [InlineData("lastName", "|", "Profile values must not contain \"|\".")]
    [InlineData("nationalID", "1|2", "Profile values must not contain \"|\".")]
    [InlineData("country", "Tur|key", "Profile values must not contain \"|\".")]
    [InlineData("phoneNumber", "555|", "Profile values must not contain \"|\".")]
    [InlineData("storeName", "|Shop", "Profile values must not contain \"|\".")]
    [InlineData("BirthDay", "31/2/1990", "BirthDay must be a date written day/month/year.")]
    [InlineData("BirthDay", "1990-03-05", "BirthDay must be a date written day/month/year.")]
    [InlineData("BirthDay", "5/3/1990|x", "BirthDay must be a date written day/month/year.")]
    [InlineData("age", "thirty", "age must be a whole number.")]
    public async Task Values_that_break_the_load_reply_are_refused_and_the_stored_profile_stays(string field, string value, string refusal)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        // A valid profile is stored first, so the load at the end can show that the refused upload
        // replaced no part of it.
        await app.PostAsync("Tallora/userdata.php", Form("ann"));

        var refused = await app.PostAsync("Tallora/userdata.php", Form("ann", (field, value)));

        Assert.Equal((HttpStatusCode.BadRequest, refusal), (refused.Status, refused.Body));
        Assert.Equal("ann|Ann|Lee|10000000146|5/3/1990|34|Turkey|+90 555 000 00 00|Ann's Tea", (await app.GetAsync("Tallora/loaduserdata.php?user=ann")).Body);
    }

    [SkippableFact]
    public async Task Another_account_or_no_session_can_neither_write_nor_read_a_profile()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        await ann.PostAsync("Tallora/userdata.php", Form("ann"));
        var bob = store.NewClient();
        await bob.SignUpAsync("bob");
        var anonymous = store.NewClient();

        // The form is valid and Bob is signed in, so only the user field can cause the refusal. A
        // signed-in stranger gets Forbidden, a client without a session Unauthorized.
        Assert.Equal(HttpStatusCode.Forbidden, (await bob.PostAsync("Tallora/userdata.php", Form("ann", ("storeName", "Bob's now")))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await bob.GetAsync("Tallora/loaduserdata.php?user=ann")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.PostAsync("Tallora/userdata.php", Form("ann"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("Tallora/loaduserdata.php?user=ann")).Status);
        // The store name is the last piece of the reply, and Bob tried to change exactly that one.
        Assert.EndsWith("|Ann's Tea", (await ann.GetAsync("Tallora/loaduserdata.php?user=ann")).Body);
    }

    public sealed class OnSqlite() : ProfileTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : ProfileTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : ProfileTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : ProfileTests(StoreBackend.RestoredPostgres);
}
