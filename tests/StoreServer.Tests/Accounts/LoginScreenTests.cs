/*
 * Checks the texts, status codes and session cookie with which register.php and login.php answer
 * the login screen. The abstract class holds the tests, and the nested sealed classes inherit
 * them, each passing its own StoreBackend, so the same exchanges run once per backend. A test
 * starts its own store, talks to it over HTTP through clients from NewClient, and lets await using
 * dispose of the store. Both endpoints refuse with status 200, so outcomes are told apart by the
 * body, while loaditems.php serves as the probe for a working session.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class LoginScreenTests(StoreBackend backend)
{

    /// <summary>
    /// Compared as a whole, including the space on either side of the line break, so even a change
    /// of whitespace in the reply fails the tests.
    /// </summary>
    private const string LoggedIn = "Successfully logged in! \n Loading...";

    [SkippableFact]
    public async Task Registration_and_login_answer_the_screens_texts_and_start_an_http_only_session()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();

        var registered = await app.PostAsync("Tallora/register.php", ("user", "ann"), ("email", "ann@example.com"), ("password", StoreClient.Password));
        var login = await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password));

        Assert.Equal((HttpStatusCode.OK, "Account created! You can log in now."), (registered.Status, registered.Body));
        Assert.Equal((HttpStatusCode.OK, LoggedIn), (login.Status, login.Body));
        Assert.StartsWith("text/plain", login.ContentType);
        // Single demands exactly one cookie and returns it for the two checks below.
        var cookie = Assert.Single(login.SetCookies);
        Assert.StartsWith("tallora_session=", cookie);
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        // "#" is the answer for an item table with nothing in it. Without a session the same
        // request gets 401, so this body shows that the session is accepted.
        Assert.Equal("#", (await app.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
    }

    [SkippableFact]
    public async Task A_taken_name_is_refused_with_in_use_and_leaves_the_first_account_as_it_was()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        // The e-mail address and password differ from the first sign-up, so only the name can
        // clash.
        var again = await app.PostAsync("Tallora/register.php", ("user", "ann"), ("email", "other@example.com"), ("password", "another"));

        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Contains("in use", again.Body);
        Assert.Equal(LoggedIn, (await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
        // If the refused registration had overwritten the account, this login would succeed and
        // the one above would fail.
        Assert.Equal("Wrong user name or password.", (await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "another"))).Body);
    }

    /// <summary>
    /// The rows cover a wrong password, an empty one, a name in other letter case, a name with a
    /// trailing space and an unregistered name. The third and fourth show that a name is neither
    /// case-folded nor trimmed before it is looked up.
    /// </summary>
    [SkippableTheory]
    [InlineData("ann", "wrong")]
    [InlineData("ann", "")]
    [InlineData("Ann", StoreClient.Password)]
    [InlineData("ann ", StoreClient.Password)]
    [InlineData("nobody", StoreClient.Password)]
    public async Task Wrong_credentials_get_one_refusal_text_and_no_session(string user, string password)
    {
        await using var store = await TestStore.StartAsync(backend);
        // Signing up on a separate client leaves the stranger without a cookie, so the 401 below
        // can't be blurred by an earlier session.
        await store.NewClient().SignUpAsync("ann");
        var stranger = store.NewClient();

        var login = await stranger.PostAsync("Tallora/login.php", ("user", user), ("password", password));

        Assert.Equal((HttpStatusCode.OK, "Wrong user name or password."), (login.Status, login.Body));
        Assert.Empty(login.SetCookies);
        Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
    }

    /// <summary>
    /// The alphabet row has 26 letters and 7 digits, 33 characters in all, so its length is what
    /// gets it refused. The row with a line break matters because a mail header ends at a line
    /// break, and the rest would become a header of its own.
    /// </summary>
    [SkippableTheory]
    [InlineData("a|b", "ann@example.com", "pw", "Invalid user name")]
    [InlineData("a;b", "ann@example.com", "pw", "Invalid user name")]
    [InlineData(" ann", "ann@example.com", "pw", "Invalid user name")]
    [InlineData("tab\tname", "ann@example.com", "pw", "Invalid user name")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", "ann@example.com", "pw", "Invalid user name")]
    [InlineData("", "ann@example.com", "pw", "Invalid user name")]
    [InlineData("ann", "no-at-sign", "pw", "Invalid e-mail address.")]
    [InlineData("ann", "a@b", "pw", "Invalid e-mail address.")]
    [InlineData("ann", "a@b.", "pw", "Invalid e-mail address.")]
    [InlineData("ann", "ann@example.com\r\nBcc: all@example.com", "pw", "Invalid e-mail address.")]
    [InlineData("ann", "Ann <ann@example.com>", "pw", "Invalid e-mail address.")]
    [InlineData("ann", "ann@example.com", "", "The password must not be empty.")]
    public async Task Unusable_registration_values_are_refused_without_in_use_and_create_nothing(string user, string email, string password, string refusal)
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();

        var reply = await app.PostAsync("Tallora/register.php", ("user", user), ("email", email), ("password", password));

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.StartsWith(refusal, reply.Body);
        // "in use" marks a taken name, so it must not appear when the value itself is unusable.
        Assert.DoesNotContain("in use", reply.Body);
        // Had the account been created after all, these same values would now sign in.
        Assert.Equal("Wrong user name or password.", (await app.PostAsync("Tallora/login.php", ("user", user), ("password", password))).Body);
    }

    public sealed class OnSqlite() : LoginScreenTests(StoreBackend.Sqlite);

    /// <summary>
    /// The trait lets a test run select or leave out the PostgreSQL classes with a filter.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : LoginScreenTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : LoginScreenTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : LoginScreenTests(StoreBackend.RestoredPostgres);
}
