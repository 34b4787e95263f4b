/*
 * Checks the limit on failed sign-ins, which is counted per user name and lifted by a successful
 * sign-in or by time. Each test makes guesses through login.php on a fresh store and tells from
 * the reply text whether an attempt was judged as a wrong password or turned away unjudged. The
 * nested classes run the inherited tests once per backend.
 */
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

public abstract class SignInLimitTests(StoreBackend backend)
{

    private const string Throttled = "Too many failed sign-ins for this user name. Please try again later.";

    [SkippableFact]
    public async Task After_five_failures_even_the_right_password_is_refused_for_that_name_until_the_window_passes()
    {
        var clock = new ManualClock();
        await using var store = await TestStore.StartAsync(backend, clock: clock);
        var app = store.NewClient();
        await app.SignUpAsync("ann");
        await app.SignUpAsync("bob");
        // Guesses 0 to 4 make five failures that are still answered as wrong passwords. The sixth
        // attempt is the first to be turned away.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("Wrong user name or password.", (await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess" + i))).Body);
        }

        Assert.Equal(Throttled, (await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
        // The other login path obeys the same limit, though it can only say "false" and give no
        // reason.
        Assert.Equal("false", (await app.PostAsync("Tallora//login.php", ("name", "ann"), ("password", StoreClient.Password))).Body);
        // Bob signs in from the same client, so the limit follows the name and not the sender.
        await app.SignInAsync("bob");

        clock.Advance(TimeSpan.FromMinutes(16));
        await app.SignInAsync("ann");
    }

    [SkippableFact]
    public async Task A_successful_sign_in_clears_the_count_of_failures()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        await app.SignUpAsync("ann");

        // Two rounds of four make eight failures. If the sign-in between them did not clear the
        // count, the first guess of the second round would be the fifth failure and the next guess
        // would be throttled.
        for (var round = 0; round < 2; round++)
        {
            // Each guess is refused as a wrong password (not throttled, not a failure of the server), so it counts.
            for (var i = 0; i < 4; i++)
            {
                Assert.Equal("Wrong user name or password.", (await app.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess"))).Body);
            }

            await app.SignInAsync("ann");
        }
    }

    [SkippableFact]
    public async Task Unknown_names_are_limited_too_so_the_refusal_does_not_reveal_which_names_exist()
    {
        await using var store = await TestStore.StartAsync(backend);
        var app = store.NewClient();
        for (var i = 0; i < 5; i++)
        {
            await app.PostAsync("Tallora/login.php", ("user", "ghost"), ("password", "guess"));
        }

        // Nobody signed up as "ghost", yet the sixth attempt gets the same text as for an existing
        // account.
        Assert.Equal(Throttled, (await app.PostAsync("Tallora/login.php", ("user", "ghost"), ("password", "guess"))).Body);
    }

    public sealed class OnSqlite() : SignInLimitTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : SignInLimitTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : SignInLimitTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : SignInLimitTests(StoreBackend.RestoredPostgres);
}
