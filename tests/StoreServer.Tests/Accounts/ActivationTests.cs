/*
 * Follows one account through registration, refused sign-ins, the mailed link and a first
 * successful sign-in, on a store started with activation required. The steps depend on each other:
 * the link is read from the store's outbox, so registration must come first, and the sign-in works
 * only once the link has been opened. The nested classes repeat the exchange for each kind of
 * store.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class ActivationTests(StoreBackend backend)
{

    [SkippableFact]
    public async Task With_activation_required_an_account_signs_in_only_after_its_mailed_link_is_opened_once()
    {
        await using var store = await TestStore.StartAsync(backend, requireActivation: true);
        var app = store.NewClient();

        var registered = await app.PostAsync("Tallora/register.php", ("user", "ann"), ("email", "ann@example.com"), ("password", "pw"));
        // The password is right in both attempts, so only the missing activation can refuse them.
        // The sentence form gives that reason, the short form just "false".
        var early = await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "pw"));
        var earlyPackage = await app.PostAsync("Tallora//login.php", ("name", "ann"), ("password", "pw"));

        Assert.Equal("Account created! Please open the activation link sent to your e-mail, then log in.", registered.Body);
        Assert.Equal("This account is not activated yet. Please open the activation link sent to your e-mail.", early.Body);
        Assert.Equal("false", earlyPackage.Body);
        Assert.Empty(early.SetCookies);
        // Takes the first mail in the outbox and turns its link into a path below the server's
        // base address, which the client can request.
        var link = Mailbox.LinkPath(Mailbox.Read(store.Outbox)[0], store.Server.BaseAddress);
        Assert.StartsWith("Tallora/activate.php?token=", link);

        var activated = await app.GetAsync(link);

        Assert.Equal(HttpStatusCode.OK, activated.Status);
        Assert.Contains("Account activated", activated.Body);
        await app.SignInAsync("ann", "pw");
        // Opening the link a second time answers 400: the token is used up, though the account
        // stays active.
        Assert.Equal(HttpStatusCode.BadRequest, (await app.GetAsync(link)).Status);
    }

    public sealed class OnSqlite() : ActivationTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : ActivationTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : ActivationTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : ActivationTests(StoreBackend.RestoredPostgres);
}
