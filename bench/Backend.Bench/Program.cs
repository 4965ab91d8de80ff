using Backend.Bench;

// Measures "addPoint" through the real server on loopback against the raw single-row update rate of the same store,
// then through HAProxy in front of 1, 2 and 4 instances on one PostgreSQL database (scripts/scaled-set).
// Usage: dotnet run -c Release --project bench/Backend.Bench [-- --seconds 5 --clients 64 --postgres "Host=...;Username=..."]
// PostgreSQL is measured when --postgres or ROPE_TEST_POSTGRES names a server; the scaled set uses ROPE_TEST_REDIS or
// a Redis of its own, and needs HAProxy.
// "-- leaderboard [--players N --samples N]" measures a board's pages and ranks instead; "-- gc [--seconds N --clients N]"
// compares the collector's settings under the credit load, each in a process of its own ("gc-run" is one such
// process; with "--metrics http://127.0.0.1:9464" its server serves the operator's /metrics there).
if (args is ["gc", .. var gcArgs])
{
    await GcSettings.CompareAsync(gcArgs);
    return;
}
if (args is ["gc-run", .. var runArgs])
{
    await GcSettings.RunOneAsync(BenchSettings.Parse(runArgs));
    return;
}
if (args is ["leaderboard", .. var boardArgs])
{
    var board = BoardSettings.Parse(boardArgs);
    await Leaderboards.RunAsync(board.Players, board.Samples, board.PostgresConnectionString);
    return;
}
var settings = BenchSettings.Parse(args);
var results = new List<(string Store, Measurement Raw, Measurement Server)>();
var scaled = new List<(int Instances, Measurement Load)>();

var sqliteFolder = Directory.CreateTempSubdirectory("rope-bench-");
try
{
    results.Add(("SQLite",
        await RawUpdates.SqliteAsync(Path.Combine(sqliteFolder.FullName, "raw.db"), settings),
        await ServerLoad.RunAsync(settings, o => o with { DatabasePath = Path.Combine(sqliteFolder.FullName, "server.db") })));
}
finally
{
    sqliteFolder.Delete(recursive: true);
}

if (settings.PostgresConnectionString is { } postgres)
{
    var rawSchema = await RawUpdates.NewSchemaAsync(postgres);
    var serverSchema = await RawUpdates.NewSchemaAsync(postgres);
    results.Add(("PostgreSQL",
        await RawUpdates.PostgresAsync(rawSchema, settings),
        await ServerLoad.RunAsync(settings, o => o with { PostgresConnectionString = serverSchema, CustomIdSecret = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) })));
    foreach (var instances in settings.Instances)
        scaled.Add((instances, await ScaledLoad.RunAsync(settings, instances, await RawUpdates.NewSchemaAsync(postgres))));
}
else
{
    Console.WriteLine("PostgreSQL skipped: pass --postgres or set ROPE_TEST_POSTGRES.");
}

// The goal for a credit's round trip through the server, on a machine the bench has to itself.
const double goalP99Ms = 10;
const double goalScaling = 1.7;

Console.WriteLine();
Console.WriteLine($"{settings.Clients} concurrent clients, {settings.Seconds} s per measurement; goal: addPoint p99 under {goalP99Ms} ms");
Console.WriteLine($"{"store",-11} {"raw tx/s",10} {"addPoint/s",11} {"ratio",6} {"p50 ms",7} {"p99 ms",7} {"raw p99",8} {"GCs",5} {"GC ms",6} {"goal",5}");
foreach (var (store, raw, server) in results)
    Console.WriteLine($"{store,-11} {raw.PerSecond,10:0} {server.PerSecond,11:0} {server.PerSecond / raw.PerSecond,6:0.00} {server.P50,7:0.00} {server.P99,7:0.00} {raw.P99,8:0.00} "
        + $"{server.Collections,5} {server.PauseMs,6:0} {(server.P99 < goalP99Ms ? "met" : "over"),5}");
if (scaled.Count > 0)
{
    var one = scaled.Find(s => s.Instances == 1).Load ?? scaled[0].Load;
    var raw = results.Find(r => r.Store == "PostgreSQL").Raw;
    Console.WriteLine();
    Console.WriteLine($"through HAProxy, every instance a process on one PostgreSQL database; goal: 2 instances at least {goalScaling:0.0}x one, p99 under {goalP99Ms} ms");
    Console.WriteLine($"{"instances",9} {"addPoint/s",11} {"x one",6} {"x raw",6} {"p50 ms",7} {"p99 ms",7} {"goal",5}");
    foreach (var (instances, load) in scaled)
    {
        var met = load.P99 < goalP99Ms && (instances != 2 || load.PerSecond >= goalScaling * one.PerSecond);
        Console.WriteLine($"{instances,9} {load.PerSecond,11:0} {load.PerSecond / one.PerSecond,6:0.00} {load.PerSecond / raw.PerSecond,6:0.00} {load.P50,7:0.00} {load.P99,7:0.00} {(met ? "met" : "over"),5}");
    }
}

if (File.Exists("/proc/loadavg"))
    Console.WriteLine($"load average when done: {File.ReadAllText("/proc/loadavg").Split(' ')[0]} (other work on the machine moves every figure)");
