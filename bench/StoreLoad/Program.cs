using Tallora.Bench.StoreLoad;

// Store server load run: `dotnet run -c Release --project bench/StoreLoad [-- SECONDS]`.
// 64 concurrent clients sign in and load their product lists against SQLite with one instance, PostgreSQL with one
// instance and PostgreSQL with two instances. Each instance is a standalone server process pinned to one core of its
// own, PostgreSQL to six and the clients to seven more, so "two instances" means twice the server machines behind a
// load balancer, with the database not the limit. Sign-ins hash with the default 600,000 PBKDF2 iterations. The
// machine is shared, so one and two instances alternate over three rounds. The goal: two instances on PostgreSQL serve
// at least 1.6 times what one serves.
var seconds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 15;
await new LoadBench(Console.Out, TimeSpan.FromSeconds(seconds)).RunAsync();
