/*
 * Checks the account endpoints that answer "true" or "false" and how they share accounts with the
 * screens that answer in sentences. Each test starts its own store on the backend passed to the
 * constructor and talks to it through clients that each stand for a separate session. The abstract
 * class holds the tests, and the nested classes run all of them once for each kind of store.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class AccountPackageTests(StoreBackend backend)
{

    /// <summary>
    /// The same file names must answer alike under both folder spellings. What selects the short
    /// answers of login.php is the field "name"; the sign-in that posts "user" gets a sentence
    /// back.
    /// </summary>
    [SkippableTheory]
    [InlineData("Tallora//")]
    [InlineData("Tallora/")]
    public async Task Create_account_and_sign_in_answer_true_or_false_with_or_without_the_double_slash(string folder)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();

        var created = await app.PostAsync(folder + "createAccount.php", ("name", "bob"), ("password", "hunter2"), ("email", "bob@example.com"));
        var taken = await app.PostAsync(folder + "createAccount.php", ("name", "bob"), ("password", "x"), ("email", "bob@example.com"));
        var wrong = await app.PostAsync(folder + "login.php", ("name", "bob"), ("password", "hunter3"));
        var signedIn = await app.PostAsync(folder + "login.php", ("name", "bob"), ("password", "hunter2"));

        Assert.Equal("true", created.Body);
        // A name already taken is refused even with another password. Only the absence of "true"
        // is fixed, not the wording of the refusal.
        Assert.DoesNotContain("true", taken.Body);
        Assert.Equal("false", wrong.Body);
        // The failed sign-in is sent before the good one and must not hand out a session cookie.
        Assert.Empty(wrong.SetCookies);
        Assert.Equal("true", signedIn.Body);
        Assert.Contains(signedIn.SetCookies, c => c.StartsWith("tallora_session=", StringComparison.Ordinal));
        // Sent by the client that has just signed in, so it also shows that the session opens the
        // account's own table.
        Assert.Equal("#", (await app.PostAsync("Tallora/loaditems.php", ("table_name", "bob_Items"))).Body);
    }

    /// <summary>
    /// The accounts are crossed over: the one made by createAccount.php signs in with "user", the
    /// one made by register.php with "name". Each name is then offered to the other registration,
    /// which must refuse it, because both draw on one set of names.
    /// </summary>
    [SkippableFact]
    public async Task Both_registrations_make_the_same_kind_of_account_that_both_sign_ins_accept()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.PostAsync("Tallora//createAccount.php", ("name", "pkg"), ("password", "pw-1"), ("email", "pkg@example.com"));
        await app.PostAsync("Tallora/register.php", ("user", "screen"), ("email", "screen@example.com"), ("password", "pw-2"));

        Assert.Equal("Successfully logged in! \n Loading...", (await app.PostAsync("Tallora/login.php", ("user", "pkg"), ("password", "pw-1"))).Body);
        Assert.Equal("true", (await app.PostAsync("Tallora//login.php", ("name", "screen"), ("password", "pw-2"))).Body);
        Assert.Contains("in use", (await app.PostAsync("Tallora/register.php", ("user", "pkg"), ("email", "x@example.com"), ("password", "p"))).Body);
        Assert.DoesNotContain("true", (await app.PostAsync("Tallora//createAccount.php", ("name", "screen"), ("password", "p"), ("email", "x@example.com"))).Body);
    }

    /// <summary>
    /// Three clients try to change ann's password: one without a session, one signed in as bob, and
    /// ann herself. The first gets 401, the second 403, and only the owner's request answers
    /// "true".
    /// </summary>
    [SkippableFact]
    public async Task Reset_password_is_refused_unless_the_session_owns_the_account()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann");
        var bob = store.NewClient();
        await bob.SignUpAsync("bob");
        var anonymous = store.NewClient();

        var unsigned = await anonymous.PostAsync("Tallora//resetPassword.php", ("name", "ann"), ("password", "taken-over"));
        var foreign = await bob.PostAsync("Tallora//resetPassword.php", ("name", "ann"), ("password", "taken-over"));
        var own = await ann.PostAsync("Tallora//resetPassword.php", ("name", "ann"), ("password", "new-pass"));

        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.Status);
        Assert.Equal(HttpStatusCode.Forbidden, foreign.Status);
        Assert.DoesNotContain("true", unsigned.Body + foreign.Body);
        Assert.Equal((HttpStatusCode.OK, "true"), (own.Status, own.Body));
        // Signing in afterwards from the client without a session shows which password counts: the
        // one ann sent, not the one from the refused requests.
        Assert.Equal("false", (await anonymous.PostAsync("Tallora//login.php", ("name", "ann"), ("password", "taken-over"))).Body);
        Assert.Equal("true", (await anonymous.PostAsync("Tallora//login.php", ("name", "ann"), ("password", "new-pass"))).Body);
    }

    /// <summary>
    /// An unknown address and a malformed one get the same answer, a plain "false" with status 200.
    /// </summary>
    [SkippableTheory]
    [InlineData("nobody@example.com", "false")]
    [InlineData("not-an-address", "false")]
    public async Task Recovery_for_an_address_without_account_is_refused_and_mails_nothing(string email, string reply)
    {
        await using var store = await TestStore.StartAsync(backend);
        // An account with another address exists, so the refusal is not merely that of an empty
        // store. Signing up sends no mail here, so the outbox must still be empty at the end.
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");

        var answer = await store.NewClient().PostAsync("Tallora//recoverPassword.php", ("email", email));

        Assert.Equal((HttpStatusCode.OK, reply), (answer.Status, answer.Body));
        Assert.Empty(Mailbox.Read(store.Outbox));
    }

    /// <summary>
    /// xUnit runs the inherited tests once for each concrete class, so a test added to the base
    /// runs on every backend listed here.
    /// </summary>
    public sealed class OnSqlite() : AccountPackageTests(StoreBackend.Sqlite);

    /// <summary>
    /// The trait lets a test run pick or leave out the classes that need this database.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : AccountPackageTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : AccountPackageTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : AccountPackageTests(StoreBackend.RestoredPostgres);
}
