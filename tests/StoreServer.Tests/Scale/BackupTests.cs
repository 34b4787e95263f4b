using System.Net;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Scale;

/// <summary>
/// "backup FILE" while merchants upload, "restore FILE" into a fresh store, and a server on the restored store that
/// holds every upload acknowledged before the backup began. The backup is this run's <see cref="WrittenBackup"/>, so the
/// store checked here is the one every contract test class runs on again (its OnRestored… classes).
/// </summary>
public abstract class BackupTests(StoreBackend backend, bool postgres)
{
    [SkippableFact]
    public async Task A_backup_taken_while_writes_go_on_restores_every_write_acknowledged_before_it_began()
    {
        Skip.If(postgres && PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);
        var backup = await WrittenBackup.OfAsync(postgres);
        Assert.True(backup.Backup.ExitCode == 0, backup.Backup.Errors);
        Assert.True(backup.Refused.Count == 0, "writes failed while the backup ran: " + string.Join("; ", backup.Refused.Take(5)));
        Assert.StartsWith("Backed up ", backup.Backup.Output);
        Assert.True(
            backup.Acknowledged.Any(a => a.At > backup.BackupBegan && a.At < backup.BackupEnded) || backup.BackupEnded - backup.BackupBegan < TimeSpan.FromMilliseconds(50),
            "no upload was acknowledged while the backup ran");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup.File));
        Assert.True(backup.Restore.ExitCode == 0, backup.Restore.Errors);
        Assert.StartsWith("Restored ", backup.Restore.Output);

        // Nothing is ever restored over a store.
        Assert.Equal(1, backup.RestoreAgain.ExitCode);
        Assert.Contains(postgres ? "holds a store already" : "exists already", backup.RestoreAgain.Errors);

        await using var restored = await TestStore.StartAsync(backend);
        await AssertRestoredAsync(restored, backup, [.. backup.Acknowledged.Where(a => a.At < backup.BackupBegan).Select(a => (a.Merchant, a.Product))]);
    }

    // What was acknowledged before the backup began is there; the sessions of before work, and new products are numbered
    // after the restored ones. (The contract suite runs on such a store too.)
    private static async Task AssertRestoredAsync(TestStore restored, WrittenBackup backup, List<(string Merchant, string Product)> before)
    {
        Assert.Equal(WrittenBackup.Writers, backup.Sessions.Count);
        foreach (var (merchant, session) in backup.Sessions)
        {
            var again = restored.NewClient(WrittenBackup.WriterAddress);
            again.Cookies.Add(restored.Server.BaseAddress, new Cookie("tallora_session", session));

            var reply = await again.PostAsync("Tallora/loaditems.php", ("table_name", merchant + "_Items"));
            Assert.True(reply.Status == HttpStatusCode.OK, $"{merchant}'s session of before the backup: {reply.Code} {reply.Body}");
            var listed = Catalogue.Parse(reply.Body);
            var names = listed.Select(p => p.Name).ToHashSet();
            var missing = before.Where(b => b.Merchant == merchant && !names.Contains(b.Product)).ToList();
            Assert.True(missing.Count == 0, $"{missing.Count} of {merchant}'s uploads acknowledged before the backup are not in the restored store");

            Assert.Equal("Product added.", (await again.PostAsync("Tallora/itemmanager.php", ("table_name", merchant + "_Items"), ("name", "after"), ("price", "2"), ("stock", "3"))).Body);
            var after = Catalogue.Parse((await again.PostAsync("Tallora/loaditems.php", ("table_name", merchant + "_Items"))).Body);
            Assert.True(after.Single(p => p.Name == "after").Id > listed.Select(p => p.Id).DefaultIfEmpty(0).Max(), "a new product took the number of a restored one");
        }

        Assert.True(before.Count >= 100, $"only {before.Count} uploads were acknowledged before the backup");
    }

    public sealed class OnSqlite() : BackupTests(StoreBackend.RestoredSqlite, postgres: false);

    [Trait("Backend", "PostgreSQL")]
    public sealed class OnPostgres() : BackupTests(StoreBackend.RestoredPostgres, postgres: true);
}
