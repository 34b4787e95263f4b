/*
 * Checks who may change a password through changepassword.php and what the change does to the
 * sessions of the account. The tests live in the abstract class and run once for each nested
 * class, which supplies the backend. Each test signs accounts up on a fresh store, sends the
 * change from one client, and then judges the effect through later sign-ins or loaditems.php
 * requests.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class PasswordChangeTests(StoreBackend backend)
{

    private const string Path = "Quenlo/loginphp/changepassword.php";

    [SkippableFact]
    public async Task The_owner_changes_the_password_and_other_sessions_of_the_account_end()
    {
        await using var store = await TestStore.StartAsync(backend);
        // Two sessions of one account are needed: the one that makes the change must survive it,
        // the other must end.
        var phone = store.NewClient();
        await phone.SignUpAsync("ann");
        var laptop = store.NewClient();
        await laptop.SignInAsync("ann");

        var changed = await phone.PostAsync(Path, ("username", "ann"), ("new_password", "n3w pass"));

        Assert.Equal((HttpStatusCode.OK, "Password changed."), (changed.Status, changed.Body));
        Assert.Equal("#", (await phone.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        // The laptop has not signed out, so the 401 means that the server ended its session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await laptop.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
        Assert.Equal("Wrong user name or password.", (await laptop.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
        await laptop.SignInAsync("ann", "n3w pass");
    }

    /// <summary>
    /// The rows give 401 without a session, 403 for bob's session aimed at ann's account, and 400
    /// for the owner with an empty password.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "ann", "taken", HttpStatusCode.Unauthorized)]
    [InlineData("bob", "ann", "taken", HttpStatusCode.Forbidden)]
    [InlineData("ann", "ann", "", HttpStatusCode.BadRequest)]
    public async Task A_change_is_refused_with_a_4xx_unless_the_signed_in_owner_sends_a_password(string? signedInAs, string target, string password, HttpStatusCode status)
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("ann");
        await store.NewClient().SignUpAsync("bob");
        // A fresh client carries no session cookie, which is what the row with null relies on.
        var client = store.NewClient();
        if (signedInAs is not null)
        {
            await client.SignInAsync(signedInAs);
        }

        var refused = await client.PostAsync(Path, ("username", target), ("new_password", password));

        Assert.Equal(status, refused.Status);
        // No password is passed here, as at sign-up: after a refused change the old one has to be
        // still in force.
        await store.NewClient().SignInAsync("ann");
    }

    public sealed class OnSqlite() : PasswordChangeTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : PasswordChangeTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : PasswordChangeTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : PasswordChangeTests(StoreBackend.RestoredPostgres);
}
