/*
 * Checks that logout.php ends the session at the server and not just in the client, and that it
 * leaves other sessions of the account alone. Requests to loaditems.php show whether a session
 * still works: "#" for an empty item table, 401 without a valid session. The nested classes run
 * the inherited tests once per backend.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class SignOutTests(StoreBackend backend)
{
    private const string Path = "Tallora/logout.php";

    [SkippableFact]
    public async Task Signing_out_ends_that_session_only_and_the_account_signs_in_again()
    {
        await using var store = await TestStore.StartAsync(backend);
        var phone = store.NewClient();
        await phone.SignUpAsync("ann");
        var laptop = store.NewClient();
        await laptop.SignInAsync("ann");
        // The value must be read before signing out, because the reply removes the cookie from the
        // phone's jar.
        var cookie = phone.Cookies.GetCookies(phone.BaseAddress)["tallora_session"]!.Value;

        var reply = await phone.PostAsync(Path);

        Assert.Equal((HttpStatusCode.OK, "Signed out."), (reply.Status, reply.Body));
        // The phone dropped its cookie, and a copy of it kept elsewhere opens nothing either: the session is over.
        Assert.Null(phone.Cookies.GetCookies(phone.BaseAddress)["tallora_session"]);
        Assert.Equal(HttpStatusCode.Unauthorized, (await phone.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
        var copy = store.NewClient();
        // Planting the old value in a new client separates the two effects: a sign-out that only
        // deleted the cookie would still let this copy in.
        copy.Cookies.Add(copy.BaseAddress, new System.Net.Cookie("tallora_session", cookie));
        Assert.Equal(HttpStatusCode.Unauthorized, (await copy.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
        // The laptop has a session of its own for the same account, and that one must go on.
        Assert.Equal("#", (await laptop.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        await phone.SignInAsync("ann");
        Assert.Equal("#", (await phone.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
    }

    [SkippableFact]
    public async Task Signing_out_without_a_session_answers_the_same()
    {
        await using var store = await TestStore.StartAsync(backend);

        // A new client has no cookie to send, so signing out must not depend on finding a session.
        var reply = await store.NewClient().PostAsync(Path);

        Assert.Equal((HttpStatusCode.OK, "Signed out."), (reply.Status, reply.Body));
    }

    public sealed class OnSqlite() : SignOutTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : SignOutTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : SignOutTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : SignOutTests(StoreBackend.RestoredPostgres);
}
