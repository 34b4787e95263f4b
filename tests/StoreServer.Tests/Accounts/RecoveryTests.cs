/*
 * Checks password recovery from the request for a mail to the sign-in with the new password. A
 * request by e-mail address makes the store write a mail with a link, which the tests read from
 * the outbox directory through Mailbox, or from a second store acting as SMTP server. The token in
 * that link then opens the form and authorizes one password change. The abstract class holds the
 * tests, and the nested classes run them per backend. Two paths differ only in slashes and letter
 * case but answer differently: Tallora//recoverPassword.php replies "true",
 * Tallora/recoverpassword.php serves HTML pages.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class RecoveryTests(StoreBackend backend)
{

    [SkippableFact]
    public async Task A_recovery_mails_a_one_time_link_into_the_outbox_that_the_log_names_and_never_a_password()
    {
        await using var store = await TestStore.StartAsync(backend);
        var ann = store.NewClient();
        await ann.SignUpAsync("ann", email: "ann@example.com");
        // The log has to name the outbox directory before any recovery is asked for, so that
        // whoever runs the store knows where mails will land.
        Assert.Contains(store.Log.Lines, line => line.Contains(store.Outbox, StringComparison.Ordinal));

        // The address is sent in other letter case than at sign-up. The lookup must still find the
        // account, and the mail below goes to the address as ann registered it.
        var asked = await store.NewClient().PostAsync("Tallora//recoverPassword.php", ("email", "ANN@example.com"));

        Assert.Equal("true", asked.Body);
        var mail = Assert.Single(Mailbox.Read(store.Outbox));
        Assert.Contains("To: ann@example.com", mail);
        Assert.DoesNotContain(StoreClient.Password, mail);
        Assert.DoesNotContain(store.Log.Lines, line => line.Contains(StoreClient.Password, StringComparison.Ordinal));
        // LinkPath returns the link relative to the base address, which is why the two are joined
        // again below to get the full URL.
        var link = Mailbox.LinkPath(mail, store.Server.BaseAddress);
        Assert.StartsWith("Tallora/recoverpassword.php?token=", link);
        // Whoever opens the file reads the link as it is, not broken into encoded lines.
        Assert.Contains(store.Server.BaseAddress.AbsoluteUri + link + "\r\n", mail);
        // Searching for the last 20 characters instead of the whole link also catches a log line
        // that holds the end of the link without the address before it.
        Assert.DoesNotContain(store.Log.Lines, line => line.Contains(link[^20..], StringComparison.Ordinal));

        // This client has never signed in, so the token alone has to authorize the change.
        var browser = store.NewClient();
        var form = await browser.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, form.Status);
        Assert.Contains("name=\"password\"", form.Body);
        // The address of this page contains the token, and no-referrer keeps a browser from
        // passing that address on in the Referer header.
        Assert.Equal("no-referrer", form.Headers["Referrer-Policy"]);
        var token = link["Tallora/recoverpassword.php?token=".Length..];
        var set = await browser.PostAsync("Tallora/recoverpassword.php", ("token", token), ("password", "fresh-pass"), ("confirm", "fresh-pass"));
        Assert.Equal(HttpStatusCode.OK, set.Status);
        Assert.Contains("Password changed", set.Body);

        Assert.Equal("false", (await browser.PostAsync("Tallora//login.php", ("name", "ann"), ("password", StoreClient.Password))).Body);
        Assert.Equal("true", (await browser.PostAsync("Tallora//login.php", ("name", "ann"), ("password", "fresh-pass"))).Body);
        // Ann's session dates from before the recovery, and setting a new password has to end it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ann.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
        // The token was spent by the successful change, so both showing the form and posting it
        // again must fail.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync(link)).Status);
        var reused = await browser.PostAsync("Tallora/recoverpassword.php", ("token", token), ("password", "third"), ("confirm", "third"));
        Assert.Equal(HttpStatusCode.BadRequest, reused.Status);
        // Signing in with "fresh-pass" once more shows that the reused link did not store "third".
        Assert.Equal("true", (await browser.PostAsync("Tallora//login.php", ("name", "ann"), ("password", "fresh-pass"))).Body);
    }

    [SkippableFact]
    public async Task The_browser_page_asks_for_the_address_and_mails_the_same_link()
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");
        var browser = store.NewClient();

        // The same path serves several steps: a GET without a token shows the form for the
        // address, a POST with an email field sends the mail, and a POST with a token sets the
        // password.
        var page = await browser.GetAsync("Tallora/recoverpassword.php");
        var sent = await browser.PostAsync("Tallora/recoverpassword.php", ("email", "ann@example.com"));

        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.StartsWith("text/html", page.ContentType);
        Assert.Contains("name=\"email\"", page.Body);
        Assert.Contains("<meta name=\"viewport\"", page.Body);
        Assert.Contains("Check your mail", sent.Body);
        Assert.StartsWith("Tallora/recoverpassword.php?token=", Mailbox.LinkPath(Assert.Single(Mailbox.Read(store.Outbox)), store.Server.BaseAddress));
    }

    [SkippableTheory]
    [InlineData("different", "The two passwords differ.")]
    [InlineData("", "The password must not be empty.")]
    public async Task A_new_password_that_does_not_match_keeps_the_link_usable(string confirm, string message)
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");
        var browser = store.NewClient();
        await browser.PostAsync("Tallora//recoverPassword.php", ("email", "ann@example.com"));
        // Splitting at "token=" leaves the path in element 0 and the token in element 1.
        var token = Mailbox.LinkPath(Assert.Single(Mailbox.Read(store.Outbox)), store.Server.BaseAddress).Split("token=")[1];

        // An empty confirm is sent with an equally empty password. The two then agree, so the
        // refusal must come from the emptiness and not from a mismatch. The other row sends
        // "fresh" against "different".
        var refused = await browser.PostAsync("Tallora/recoverpassword.php", ("token", token), ("password", confirm.Length == 0 ? "" : "fresh"), ("confirm", confirm));

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains(message, refused.Body);
        // A refused attempt must not spend the token, or a typing error would cost the user
        // another mail.
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("Tallora/recoverpassword.php?token=" + token)).Status);
    }

    [SkippableFact]
    public async Task A_link_older_than_an_hour_no_longer_works()
    {
        var clock = new ManualClock();
        // The store takes its time from this clock, so the test can pass the hour without waiting.
        await using var store = await TestStore.StartAsync(backend, clock: clock);
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");
        var browser = store.NewClient();
        await browser.PostAsync("Tallora//recoverPassword.php", ("email", "ann@example.com"));
        var token = Mailbox.LinkPath(Assert.Single(Mailbox.Read(store.Outbox)), store.Server.BaseAddress).Split("token=")[1];

        clock.Advance(TimeSpan.FromMinutes(61));

        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync("Tallora/recoverpassword.php?token=" + token)).Status);
        // Showing the form and setting the password are separate requests, so the expiry has to be
        // enforced in both.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.PostAsync("Tallora/recoverpassword.php", ("token", token), ("password", "x"), ("confirm", "x"))).Status);
        await browser.SignInAsync("ann");
    }

    [SkippableFact]
    public async Task With_smtp_settings_the_link_goes_through_the_smtp_server_over_starttls_and_no_outbox_is_used()
    {
        // The mail server is another store's submission service: STARTTLS with its own authority, and a login.
        await using var mailServer = await TestStore.StartAsync(submission: true);
        // The endpoint is needed to configure the store below, so the mail server starts first. As
        // await using disposes in reverse order, it also stops last.
        var endpoint = mailServer.Server.Submission!;
        await using var store = await TestStore.StartAsync(backend, smtp: SmtpTarget.Of(endpoint));
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");

        Assert.Equal("true", (await store.NewClient().PostAsync("Tallora//recoverPassword.php", ("email", "ann@example.com"))).Body);

        // The submission service answers a message only once it lies in its outbox, and the reply waits for that answer.
        var message = Assert.Single(Mailbox.Read(mailServer.Outbox));
        // With SMTP configured there is no outbox directory at all, so the mail can't have been
        // written locally as well.
        Assert.Null(store.Server.OutboxDirectory);
        // The stored message records the login under which it was submitted, which shows that the
        // store authenticated itself.
        Assert.Contains("(authenticated as merchant@localhost)", message);
        Assert.Contains("To: ann@example.com", message);
        Assert.DoesNotContain(StoreClient.Password, Mailbox.Body(message));
        // The link is resolved against the address of the store that sent the mail, not that of
        // the mail server, and must open there.
        var link = Mailbox.LinkPath(message, store.Server.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, (await store.NewClient().GetAsync(link)).Status);
    }

    public sealed class OnSqlite() : RecoveryTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : RecoveryTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : RecoveryTests(StoreBackend.RestoredSqlite);

    /// <summary>
    /// Two traits are set, so a filter on either the backend or the restored store reaches this
    /// class.
    /// </summary>
    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : RecoveryTests(StoreBackend.RestoredPostgres);
}
