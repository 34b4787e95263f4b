using Tallora.Bench.StoreLoad;

// Store server load run: `dotnet run -c Release --project bench/StoreLoad [-- SECONDS]`.
// 64 concurrent clients sign in and load their product lists against SQLite with one instance, asked directly, and
// PostgreSQL with one, two and four instances behind HAProxy. Each instance is a standalone server process pinned to
// one core of its own, HAProxy to two, PostgreSQL to six and the clients to three more, so "four instances" means four
// times the server machines behind a load balancer, with the database not the limit. Sign-ins hash with the default
// 600,000 PBKDF2 iterations and are reported per instance core too. The machine is shared, so the scales alternate
// over three rounds. The goal: four instances on PostgreSQL load products at least 3.2 times as fast as one.
// After each phase it prints the CPU each part spent per request and what that part could serve on its cores.
// A second argument picks the scales, e.g. "1,4" (default "1,2,4"; 1 must be among them), a third the rounds (default 3).
// `-- backup` instead measures backing up and restoring a store of 100,000 products on both backends.
if (args is ["backup", ..])
{
    await new BackupBench(Console.Out).RunAsync();
    return;
}

var seconds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 15;
int[] scales = args.Length > 1 ? [.. args[1].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture))] : [1, 2, 4];
var rounds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3;
await new LoadBench(Console.Out, TimeSpan.FromSeconds(seconds), scales, rounds).RunAsync();
