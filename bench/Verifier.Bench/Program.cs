/*
 * Plays each level to a win through RecordWin, checks every replay once, then repeats the checks
 * in timed rounds and prints a row per level and the averages over all levels. Require throws at
 * the first replay that does not verify, so a printed figure rests on successful checks alone. All
 * checks share one temporary folder, deleted even when a check throws.
 */
using System.Diagnostics;
using Engine;
using Replays;
using RopeDelivery;

// Records the autopilot's win of every shipped level, then verifies each replay again and again as the server's worker
// does, and reports what a verification costs: CPU time against the play's own game time, verifications per second per
// core, bytes allocated and the process's peak memory. "-- ROUNDS" verifies every replay that many times (default 20).
var rounds = args.Length > 0 && int.TryParse(args[0], out var asked) && asked > 0 ? asked : 20;
var plays = Enumerable.Range(0, LevelTemplates.ReadAll().Count()).Select(RecordWin).ToList();
var folder = Directory.CreateTempSubdirectory("verifier-bench-").FullName;
try
{
    // An untimed pass, so first-use costs such as JIT compilation stay out of the rounds and a bad
    // replay stops the run before the table begins.
    foreach (var play in plays) Require(ReplayCheck.Check(play, folder));
    Console.WriteLine($"verifier bench: {plays.Count} levels, {rounds} rounds each, one thread");
    Console.WriteLine("level  play (s)  CPU per verification (ms)  CPU / play time  allocated per verification");
    double cpuTotal = 0, playTotal = 0, bytesTotal = 0;
    foreach (var play in plays)
    {
        // Bytes are counted for this thread only, while the CPU time below covers the whole
        // process, background runtime threads included.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < rounds; i++) Require(ReplayCheck.Check(play, folder));
        var seconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / rounds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)rounds;
        var played = play.Header.PlayTime.TotalSeconds;
        (cpuTotal, playTotal, bytesTotal) = (cpuTotal + seconds, playTotal + played, bytesTotal + bytes);
        Console.WriteLine($"{play.Header.Level + 1,5}  {played,8:F1}  {seconds * 1000,25:F1}  {seconds / played,14:P2}  {bytes / 1024 / 1024,22:F1} MB");
    }
    var perVerification = cpuTotal / plays.Count;
    // The share is total CPU over total play time, so a long level weighs more than a short one;
    // it is not the mean of the rows.
    Console.WriteLine($"all    {playTotal / plays.Count,8:F1}  {perVerification * 1000,25:F1}  {cpuTotal / playTotal,14:P2}  {bytesTotal / plays.Count / 1024 / 1024,22:F1} MB");
    Console.WriteLine($"verifier bench: {1 / perVerification:F1} verifications per second per core; peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / 1024 / 1024} MB");
    // Rounded up to whole cores: 0.00405 s per verification gives 40.5, printed as 41.
    Console.WriteLine($"verifier bench: 10,000 wins a second need {Math.Ceiling(10_000 * perVerification)} cores");
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

static Replay RecordWin(int level)
{
    var plans = Autopilot.PlanLevel(level);
    using var host = AutopilotWorld.Start(level);
    var driver = new ThrowDriver(host);
    foreach (var plan in plans)
    {
        // An outcome other than Won or Lost goes on to the next plan.
        if (!driver.WaitUntilReady() || driver.Throw(plan) is ThrowOutcome.Won or ThrowOutcome.Lost) break;
    }
    return EngineObject.FindFirstObjectByType<AttemptRecorder>()!.LastReplay() is { Header.Outcome: ReplayOutcome.Won } won
        ? won
        : throw new InvalidOperationException($"The autopilot did not win level {level + 1}.");
}

static void Require(ReplayVerdict verdict)
{
    if (!verdict.Verified) throw new InvalidOperationException("A recorded win did not verify: " + verdict.Reason);
}
