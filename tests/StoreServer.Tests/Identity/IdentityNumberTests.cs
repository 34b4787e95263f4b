using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Identity;

public abstract class IdentityNumberTests(StoreBackend backend)
{

    [SkippableTheory]
    [InlineData("10000000146", "true")]
    [InlineData("12345678950", "true")]
    [InlineData("24038195552", "true")]
    [InlineData("19090909018", "true")] // odd sum × 7 is below the even sum: the 10th digit comes from a negative difference
    [InlineData("12345678901", "false")]
    [InlineData("10000000147", "false")] // 11th digit wrong
    [InlineData("10000000156", "false")] // 10th digit wrong
    [InlineData("09090909018", "false")] // first digit 0
    [InlineData("00000000000", "false")]
    [InlineData("1000000014", "false")] // 10 digits
    [InlineData("100000001460", "false")] // 12 digits
    [InlineData("1000000014a", "false")]
    [InlineData(" 10000000146", "false")]
    [InlineData("10000000146\n", "false")]
    [InlineData("١٠٠٠٠٠٠٠١٤٦", "false")] // not ASCII digits
    [InlineData("", "false")]
    public async Task The_check_answers_exactly_true_only_for_numbers_that_pass_the_published_rules(string number, string reply)
    {
        await using var store = await TestStore.StartAsync(backend);

        var answer = await store.NewClient().PostAsync("Tallora/tk.php", ("identity_id", number));

        Assert.Equal((HttpStatusCode.OK, reply), (answer.Status, answer.Body));
    }

    public sealed class OnSqlite() : IdentityNumberTests(StoreBackend.Sqlite);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : IdentityNumberTests(StoreBackend.Postgres);

    // The same exchanges on a store restored from a backup taken while writes went on.
    [Trait("Store", "Restored")]
    public sealed class OnRestoredSqlite() : IdentityNumberTests(StoreBackend.RestoredSqlite);

    [Trait("Backend", "PostgreSQL")]
    [Trait("Store", "Restored")]
    public sealed class OnRestoredPostgres() : IdentityNumberTests(StoreBackend.RestoredPostgres);
}
