using System.Diagnostics;
using RopeDelivery;

namespace Game.Desktop;

/// <summary>
/// The throw explorer from the command line. Each level is explored in a process of its own (the game's
/// world is one per process), as many at once as the machine has cores; every process prints its
/// level's report and its dead ends, and the run fails if any level has one.
/// </summary>
public static class ThrowExploration
{
    private const string ReportPrefix = "explore: ";

    public static int Run(int sequences, int? level)
    {
        if (level is { } one) return Explore(one, sequences);
        var levels = LevelTemplates.ReadAll().Count();
        var failed = 0;
        Parallel.For(0, levels, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, index =>
        {
            if (ExploreInChild(index, sequences) != 0) Interlocked.Increment(ref failed);
        });
        Console.WriteLine(failed == 0 ? $"{ReportPrefix}{levels} levels, no dead ends" : $"{ReportPrefix}{failed} of {levels} levels have dead ends");
        return failed == 0 ? 0 : 1;
    }

    private static int Explore(int level, int sequences)
    {
        var report = ThrowExplorer.Explore(level, sequences, AutopilotWorld.Seed);
        var lines = report.DeadEnds.Select(deadEnd => ReportPrefix + deadEnd).Prepend(ReportPrefix + report);
        Console.WriteLine(string.Join(Environment.NewLine, lines));
        return report.DeadEnds.Count == 0 ? 0 : 1;
    }

    private static int ExploreInChild(int level, int sequences)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        // Run as "dotnet RopeDelivery.dll": the entry assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(ThrowExploration).Assembly.Location);
        foreach (var argument in new[] { "--explore-throws", sequences.ToString(), "--explore-level", (level + 1).ToString() }) start.ArgumentList.Add(argument);
        if (ReplayArchive.Folder is { } replays)
        {
            start.ArgumentList.Add("--replays");
            start.ArgumentList.Add(replays);
        }
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Console.Write(output);
        return child.ExitCode;
    }
}
