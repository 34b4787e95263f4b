using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Accounts;

/// <summary>
/// User names compare in Unicode NFC: two spellings of one name (a precomposed letter, or a base letter and a combining
/// mark) are one account, new names are stored in NFC, and names stored before in another form keep working.
/// </summary>
public abstract class UserNameTests(StoreBackend backend)
{
    private const string Composed = "Ay\u015fe";      // ş as one character
    private const string Decomposed = "Ays\u0327e";   // s and a combining cedilla
    private const string Taken = "This user name is already in use.";

    // The test's own account: a restored store holds others from before.
    private const string Newest = "SELECT name FROM accounts ORDER BY id DESC LIMIT 1";

    [SkippableTheory]
    [InlineData(Composed, Decomposed)]
    [InlineData(Decomposed, Composed)]
    public async Task A_second_spelling_of_a_name_is_taken_on_both_forms(string first, string twin)
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync(first);

        var onLoginScreen = await store.NewClient().PostAsync("Tallora/register.php", ("user", twin), ("email", "twin@example.com"), ("password", "other"));
        var onPackage = await store.NewClient().PostAsync("Tallora//createAccount.php", ("name", twin), ("password", "other"), ("email", "twin@example.com"));

        Assert.Equal((Taken, "false"), (onLoginScreen.Body, onPackage.Body));
        Assert.Equal(1L, Convert.ToInt64(await backend.QueryAsync(store, $"SELECT COUNT(*) FROM accounts WHERE name IN ('{Composed}', '{Decomposed}')")));
    }

    [SkippableFact]
    public async Task A_name_is_stored_in_nfc_and_signs_in_with_either_spelling_into_its_own_data()
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync(Decomposed);

        Assert.Equal(Composed, await backend.QueryAsync(store, Newest));
        foreach (var spelling in new[] { Composed, Decomposed })
        {
            var client = store.NewClient();
            await client.SignInAsync(spelling);
            var added = await client.PostAsync("Tallora/itemmanager.php", ("table_name", spelling + "_Items"), ("name", "Tea"), ("price", "1"), ("stock", "2"));
            Assert.Contains(added.Body, new[] { "Product added.", "Product updated." });
        }
    }

    [SkippableFact]
    public async Task A_name_stored_before_in_another_form_still_signs_in_and_its_twin_is_taken()
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("placeholder");
        // What an earlier server kept: the name as it was typed, with no NFC key.
        await backend.QueryAsync(store, $"UPDATE accounts SET name = '{Decomposed}', name_key = NULL WHERE name = 'placeholder'");
        await store.RestartAsync();

        var owner = store.NewClient();
        await owner.SignInAsync(Decomposed);
        await store.NewClient().SignInAsync(Composed);
        var twin = await store.NewClient().PostAsync("Tallora/register.php", ("user", Composed), ("email", "twin@example.com"), ("password", "other"));

        Assert.Equal(Taken, twin.Body);
        Assert.Equal(Decomposed, await backend.QueryAsync(store, Newest));
        Assert.Equal("0", (await owner.PostAsync("Scripts/checkcharacters.php", ("user", Composed))).Body);
    }

    [SkippableFact]
    public async Task Two_spellings_stored_before_as_two_accounts_each_keep_signing_in_to_their_own()
    {
        await using var store = await TestStore.StartAsync(backend);
        await store.NewClient().SignUpAsync("first", "first password");
        await store.NewClient().SignUpAsync("second", "second password");
        await backend.QueryAsync(store, $"UPDATE accounts SET name = CASE name WHEN 'first' THEN '{Composed}' ELSE '{Decomposed}' END, name_key = NULL WHERE name IN ('first', 'second')");
        await store.RestartAsync();

        await store.NewClient().SignInAsync(Composed, "first password");
        await store.NewClient().SignInAsync(Decomposed, "second password");
        var wrong = await store.NewClient().PostAsync("Tallora/login.php", ("user", Decomposed), ("password", "first password"));

        Assert.Equal("Wrong user name or password.", wrong.Body);
    }

    public sealed class OnSqlite() : UserNameTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : UserNameTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : UserNameTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : UserNameTests(StoreBackend.RestoredPostgres);
}
