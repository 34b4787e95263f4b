/*
 * Runs two or more server instances against one PostgreSQL database and checks that what one of
 * them writes holds on the others: sessions, failed sign-in counts, products, character limits,
 * unique names and the schema itself. Most tests split their requests by even and odd index, so
 * that neither instance sees enough on its own to give the right answer. The parallel tests start
 * all their requests before waiting for any, then count how many were let through and, where it
 * matters, read the stored result back.
 */
using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>Two server instances on one PostgreSQL database behave as one server.</summary>
[Trait("Backend", "PostgreSQL")]
public sealed class TwoInstanceTests
{
    private const string Throttled = "Too many failed sign-ins for this user name. Please try again later.";

    [SkippableFact]
    public async Task A_session_made_on_one_instance_is_valid_on_the_other()
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        var second = await store.AddInstanceAsync();
        var onFirst = store.NewClient();
        await onFirst.SignUpAsync("ann");
        await onFirst.PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", "Tea"), ("price", "12.5"), ("stock", "40"));

        // The same cookie sent to the other instance, as a load balancer without sticky sessions would.
        var onSecond = store.NewClient(second);
        onSecond.Cookies.Add(second.BaseAddress, onFirst.Cookies.GetCookies(store.Server.BaseAddress)["tallora_session"]!);

        Assert.Equal("#Tea|12.5|40|1|", (await onSecond.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        // The same request without the cookie is refused, which shows that the listing above was
        // granted by the copied session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await store.NewClient(second).PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Status);
    }

    [SkippableFact]
    public async Task The_sign_in_limit_counts_failures_on_both_instances()
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        var second = await store.AddInstanceAsync();
        await store.NewClient().SignUpAsync("ann");
        var first = store.NewClient();
        var other = store.NewClient(second);
        // The first instance gets guesses 0, 2 and 4 and the other gets 1 and 3. Neither reaches
        // five alone, so the lock below can only come from a common count.
        for (var i = 0; i < 5; i++)
        {
            var client = i % 2 == 0 ? first : other;
            Assert.Equal("Wrong user name or password.", (await client.PostAsync("Tallora/login.php", ("user", "ann"), ("password", "guess" + i))).Body);
        }

        // The password is the right one here, so the refusal comes from the lock and not from the
        // password check.
        Assert.Equal(Throttled, (await first.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
        Assert.Equal(Throttled, (await other.PostAsync("Tallora/login.php", ("user", "ann"), ("password", StoreClient.Password))).Body);
    }

    [SkippableFact]
    public async Task A_hundred_parallel_uploads_spread_over_both_instances_lose_none()
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        var second = await store.AddInstanceAsync();
        var first = store.NewClient();
        await first.SignUpAsync("ann");
        var other = store.NewClient(second);
        await other.SignInAsync("ann");
        // The numbers are padded to three digits so that ordinal sorting matches numeric order:
        // "Product 002" comes before "Product 010". The comparison with the sorted listing relies
        // on this.
        var names = Enumerable.Range(0, 100).Select(i => $"Product {i:000}").ToList();

        // WhenAll goes through the whole sequence first, which starts all hundred uploads before
        // any is awaited.
        var replies = await Task.WhenAll(names.Select((name, i) =>
            (i % 2 == 0 ? first : other).PostAsync("Tallora/itemmanager.php", ("table_name", "ann_Items"), ("name", name), ("price", $"{i}"), ("stock", "1"))));

        Assert.All(replies, r => Assert.Equal("Product added.", r.Body));
        var listed = Catalogue.Parse((await other.PostAsync("Tallora/loaditems.php", ("table_name", "ann_Items"))).Body);
        Assert.Equal(names, listed.Select(p => p.Name).Order(StringComparer.Ordinal));
        // Names alone would not show two products that were given the same id.
        Assert.Equal(100, listed.Select(p => p.Id).Distinct().Count());
    }

    [SkippableFact]
    public async Task Parallel_creates_past_the_fifth_character_let_exactly_one_through()
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        var second = await store.AddInstanceAsync();
        var first = store.NewClient();
        await first.SignUpAsync("ann");
        var other = store.NewClient(second);
        await other.SignInAsync("ann");
        // Four characters made one by one leave a single free place out of five for the parallel
        // creates to compete for.
        foreach (var name in (string[])["Aria", "Bren", "Cato", "Dara"])
        {
            Assert.Equal("Character created!", (await CreateAsync(first, name)).Body);
        }

        // All ten names are new and distinct, so a refusal cannot be blamed on a name clash.
        string[] candidates = ["Eska", "Fenn", "Gora", "Hale", "Iris", "Joro", "Kell", "Lume", "Mira", "Nox"];
        var replies = await Task.WhenAll(candidates.Select((name, i) => CreateAsync(i % 2 == 0 ? first : other, name)));

        Assert.Single(replies, r => r.Body == "Character created!");
        var roster = (await other.PostAsync("Scripts/checkcharacters.php", ("user", "ann"))).Body;
        // The roster separates characters with semicolons, and empty pieces are dropped so that a
        // trailing one is not counted. Four plus the one winner makes five, which also shows that
        // no refused create left a row behind.
        Assert.Equal(5, roster.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [SkippableFact]
    public async Task Parallel_registrations_and_character_names_that_clash_let_exactly_one_through()
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        var second = await store.AddInstanceAsync();

        // Each try from an address of its own, so the request limits per address stay out of the way.
        var registrations = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            store.NewClient(i % 2 == 0 ? store.Server : second, IPAddress.Parse($"127.0.1.{i + 1}"))
                .PostAsync("Tallora/register.php", ("user", "ann"), ("email", $"ann{i}@example.com"), ("password", "x"))));
        Assert.Single(registrations, r => r.Body == "Account created! You can log in now.");
        // The e-mail addresses all differ, so the user name is the only clash. The losers must get
        // the ordinary refusal, not an error from the database constraint.
        Assert.All(registrations.Where(r => r.Body != "Account created! You can log in now."), r => Assert.Equal("This user name is already in use.", r.Body));

        var owners = new List<StoreClient>();
        // Each owner is a new account with no characters, so the limit of five plays no part and
        // only the name Zephyr can be refused.
        for (var i = 0; i < 6; i++)
        {
            var owner = store.NewClient(i % 2 == 0 ? store.Server : second);
            await owner.SignUpAsync($"owner{i}");
            owners.Add(owner);
        }

        var creates = await Task.WhenAll(owners.Select(o => CreateAsync(o, "Zephyr")));
        Assert.Single(creates, r => r.Body == "Character created!");
    }

    [SkippableFact]
    public async Task Instances_that_start_together_on_a_new_database_apply_each_script_once()
    {
        await using var store = await TestStore.StartAsync(StoreBackend.Postgres);
        await StoreBackend.Postgres.QueryAsync(store, "DELETE FROM schema_version");
        // PostgreSQL refuses to drop a table that another one still refers to by a foreign key, so
        // a referring table must come earlier in this list than the one it refers to. A table
        // added by a new script belongs here too, or it would still exist when the scripts run
        // again.
        foreach (var table in (string[])["request_counts", "sign_in_failures", "characters", "products", "profiles", "one_time_tokens", "sessions", "accounts", "schema_version"])
        {
            await StoreBackend.Postgres.QueryAsync(store, $"DROP TABLE {table}");
        }

        // The first instance has already set up the schema, so the drops above put the database
        // back to empty before four more instances race to build it.
        var instances = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => store.AddInstanceAsync()));

        // A gap or a repeat in the versions fails the comparison. The expected list has to grow
        // with each new script.
        Assert.Equal("1,2,3,4", await StoreBackend.Postgres.QueryAsync(store, "SELECT string_agg(version::text, ',' ORDER BY version) FROM schema_version"));
        using var client = store.NewClient(instances[3]);
        await client.SignUpAsync("ann");
    }

    /// <summary>
    /// The client must have signed in before, since its user name is sent as the owner.
    /// </summary>
    private static Task<Reply> CreateAsync(StoreClient client, string name) =>
        client.PostAsync(
            "Scripts/createnewcharacter.php",
            ("Username", client.SignedInAs!), ("charNumb", "0"), ("name", name), ("gender", "1"), ("race", "Human"), ("faction", "Faction 2"), ("role", "Mage"));
}
