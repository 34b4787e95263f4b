/*
 * Pins down where each limit begins by sending exactly the permitted number of requests and then
 * one or more beyond it. Each test starts a fresh store, so the counts begin at zero. Clients made
 * without an address share the default one, and others are given their own loopback address to
 * count as somebody else. Most tests end with a client from another address that must still get
 * its normal answer.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

/// <summary>The sign-in limit counts per name and client address, and floods of sign-ins, registrations and reset mails are limited per address.</summary>
public abstract class ClientLimitTests(StoreBackend backend)
{

    /// <summary>
    /// Answers a sign-in stopped by counted failures, even when its password is right. TooMany is
    /// the reply of the request limits and comes with status 429.
    /// </summary>
    private const string Throttled = "Too many failed sign-ins for this user name. Please try again later.";
    private const string Wrong = "Wrong user name or password.";
    private const string TooMany = "Too many requests from this address. Please wait a while and try again.";
    /// <summary>
    /// Another loopback address, so the server sees a second client while everything runs on one
    /// machine.
    /// </summary>
    private static readonly IPAddress Stranger = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Four failures are one short of the five that lock a name for an address. The ten correct
    /// sign-ins run at once from that same address, so counting attempts still in progress as
    /// failures would refuse some of them. The 14 requests also stay below the 20 sign-ins at which
    /// the request limit starts.
    /// </summary>
    [SkippableFact]
    public async Task Ten_simultaneous_correct_sign_ins_all_succeed_even_after_four_failures()
    {
        await using var store = await TestStore.StartAsync(backend);
        var owner = store.NewClient();
        await owner.SignUpAsync("ann");
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(Wrong, (await owner.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess" + i))).Body);
        }

        var devices = Enumerable.Range(0, 10).Select(_ => store.NewClient()).ToList();
        var replies = await Task.WhenAll(devices.Select(d => d.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))));

        Assert.All(replies, r => Assert.Equal("Successfully logged in! \n Loading...", r.Body));
    }

    /// <summary>
    /// After five failures the stranger is refused even with the right password, in both forms of
    /// sign-in. The count belongs to the pair of name and address, so the owner still gets in from
    /// the default address.
    /// </summary>
    [SkippableFact]
    public async Task A_stranger_locks_only_himself_out_of_a_name()
    {
        await using var store = await TestStore.StartAsync(backend);
        var owner = store.NewClient();
        await owner.SignUpAsync("ann");
        var stranger = store.NewClient(Stranger);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(Wrong, (await stranger.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess" + i))).Body);
        }

        Assert.Equal(Throttled, (await stranger.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
        Assert.Equal("false", (await stranger.PostAsync("Tallora//login.php", ("name", "ann"), ("password", StoreClient.Password))).Body);

        await owner.SignInAsync("ann");
        Assert.Equal("true", (await store.NewClient().PostAsync("Tallora//login.php", ("name", "ann"), ("password", StoreClient.Password))).Body);
    }

    [SkippableFact]
    public async Task Failures_from_many_addresses_reach_the_backstop_of_the_name()
    {
        await using var store = await TestStore.StartAsync(backend);
        var owner = store.NewClient();
        await owner.SignUpAsync("ann");

        // 50 failures from ten addresses, five each, stay under each address's own limit and reach the name's.
        for (var host = 10; host < 20; host++)
        {
            var attacker = store.NewClient(IPAddress.Parse($"127.0.0.{host}"));
            for (var i = 0; i < 5; i++)
            {
                Assert.Equal(Wrong, (await attacker.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess" + i))).Body);
            }
        }

        // The owner's address has no failures of its own, so the refusal of the right password can
        // only come from the count kept for the name.
        Assert.Equal(Throttled, (await owner.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
    }

    /// <summary>
    /// Each name is tried once, so no single name comes near its limit, but the 20 failures add up
    /// for the address. The next attempt is refused although its password is right, while the owner
    /// signs in from elsewhere. At the usual 20 requests a minute that attempt would get the 429
    /// reply instead.
    /// </summary>
    [SkippableFact]
    public async Task One_client_cannot_try_one_password_on_many_names()
    {
        // The request limit is raised here so that the count of failures per address is what stops the client.
        await using var store = await TestStore.StartAsync(backend, signInsPerMinute: 1_000);
        var owner = store.NewClient();
        await owner.SignUpAsync("target");
        var sprayer = store.NewClient(Stranger);

        var replies = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            replies.Add((await sprayer.PostAsync("Tallora/login.php", ("user", $"name{i}"), ("password", "Summer2030!"))).Body);
        }

        // None of these names exists, yet the reply is the same as for a wrong password.
        Assert.All(replies, r => Assert.Equal(Wrong, r));
        Assert.Equal(Throttled, (await sprayer.PostAsync("Tallora/login.php", ("user", "target"), ("password", StoreClient.Password))).Body);
        await owner.SignInAsync("target");
    }

    /// <summary>
    /// Forty requests at once, each for a different name, so that no name's own limit comes into
    /// play. Exactly 20 are answered and 20 refused; which ones is left open, because they arrive
    /// in no fixed order.
    /// </summary>
    [SkippableFact]
    public async Task A_sign_in_flood_from_one_address_is_refused_and_does_not_touch_another_address()
    {
        await using var store = await TestStore.StartAsync(backend);
        var owner = store.NewClient();
        await owner.SignUpAsync("ann");
        var flooder = store.NewClient(Stranger);

        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            flooder.PostAsync("Tallora/login.php", ("user", $"someone{i}"), ("password", "x"))));

        Assert.Equal(20, replies.Count(r => r.Code == 200));
        var refused = replies.Where(r => r.Code == 429).ToList();
        Assert.Equal(20, refused.Count);
        Assert.All(refused, r => Assert.Equal(TooMany, r.Body));
        // A refused client is told how long to wait, as a whole number above zero.
        Assert.All(refused, r => Assert.True(int.Parse(r.Headers["Retry-After"], System.Globalization.CultureInfo.InvariantCulture) > 0));
        await owner.SignInAsync("ann");
    }

    /// <summary>
    /// Requests alternate between the two registration endpoints to show that they share one count:
    /// ten pass in total, not ten each, and the last two get 429. An account can still be made from
    /// another address.
    /// </summary>
    [SkippableFact]
    public async Task Registrations_are_limited_per_address()
    {
        await using var store = await TestStore.StartAsync(backend);
        var flooder = store.NewClient(Stranger);

        var replies = new List<Reply>();
        for (var i = 0; i < 12; i++)
        {
            replies.Add(i % 2 == 0
                ? await flooder.PostAsync("Tallora/register.php", ("user", $"bot{i}"), ("email", "bot@example.com"), ("password", "x"))
                : await flooder.PostAsync("Tallora//createAccount.php", ("name", $"bot{i}"), ("password", "x"), ("email", "bot@example.com")));
        }

        Assert.All(replies.Take(10), r => Assert.Equal(200, r.Code));
        Assert.All(replies.Skip(10), r => Assert.Equal((429, TooMany), (r.Code, r.Body)));
        await store.NewClient().SignUpAsync("ann");
    }

    /// <summary>
    /// Two separate limits are checked: mails per account first, then requests per address. Six
    /// addresses asking once each all get "true", but only three mails are sent, so the reply does
    /// not show that a mail was held back.
    /// </summary>
    [SkippableFact]
    public async Task Recovery_requests_are_limited_per_address_and_reset_mails_per_account()
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("ann", email: "ann@example.com");

        // Many addresses asking once each still fill the mailbox with no more than three live links.
        for (var host = 10; host < 16; host++)
        {
            var asker = store.NewClient(IPAddress.Parse($"127.0.0.{host}"));
            Assert.Equal("true", (await asker.PostAsync("Tallora//recoverPassword.php", ("email", "ann@example.com"))).Body);
        }

        Assert.Equal(3, Mailbox.Read(store.Outbox).Count);

        var flooder = store.NewClient(Stranger);
        // As with registration, the two recovery endpoints are used in turn and share one count of
        // ten.
        var replies = new List<Reply>();
        for (var i = 0; i < 12; i++)
        {
            replies.Add(i % 2 == 0
                ? await flooder.PostAsync("Tallora//recoverPassword.php", ("email", "nobody@example.com"))
                : await flooder.PostAsync("Tallora/recoverpassword.php", ("email", "nobody@example.com")));
        }

        Assert.All(replies.Take(10), r => Assert.Equal(200, r.Code));
        Assert.All(replies.Skip(10), r => Assert.Equal((429, TooMany), (r.Code, r.Body)));
        // Opening the recovery page with GET still works for the blocked address; the limit
        // applies to the posted requests. The client after it uses another address and gets the
        // ordinary "false".
        Assert.Equal(200, (await flooder.GetAsync("Tallora/recoverpassword.php")).Code);
        Assert.Equal("false", (await store.NewClient().PostAsync("Tallora//recoverPassword.php", ("email", "nobody@example.com"))).Body);
    }

    /// <summary>
    /// The limits must hold whatever store is behind the server, so each nested class runs the
    /// whole set on one backend.
    /// </summary>
    public sealed class OnSqlite() : ClientLimitTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : ClientLimitTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : ClientLimitTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : ClientLimitTests(StoreBackend.RestoredPostgres);
}
