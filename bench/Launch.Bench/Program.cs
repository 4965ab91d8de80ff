using System.Diagnostics;
using System.Globalization;
using Engine.Raylib;
using Bench.Shared;
using Launch.Bench;

// Launches the built game a few times on an X display and reports how long it takes from the process
// starting to its first frame and to its first interactive screen, as seen from outside (the clock
// starts when this program starts the process) and as the game reports it (from the process's own start).
//   dotnet run -c Release --project bench/Launch.Bench [-- RUNS [PROGRAM]]   (10 runs unless told)
// PROGRAM is an installed copy's own program (/opt/rope-delivery/RopeDelivery) in place of the build's.
var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10;
if (GameRuns.Prepare(args.Length > 1 ? Path.GetFullPath(args[1]) : null) is not { } ready) return 1;
var program = ready.Program;
using var display = ready.Display;

var results = new List<LaunchTimes>();
for (var i = 0; i < runs; i++)
{
    var launch = LaunchTimes.Measure(program, display.Name!, TimeSpan.FromSeconds(90));
    Console.WriteLine($"run {i + 1}: {launch}");
    results.Add(launch);
}
Console.WriteLine($"launch over {runs} runs (median, min..max):");
Report("first frame, seen from outside", results.Select(r => r.FirstFrameOutside));
Report("first frame, from the process start", results.Select(r => r.FirstFrameReported));
Report("interactive, seen from outside", results.Select(r => r.InteractiveOutside));
Report("interactive, from the process start", results.Select(r => r.InteractiveReported));
Console.WriteLine(GameRuns.Machine());
return 0;

static void Report(string what, IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    Console.WriteLine($"  {what}: {sorted[sorted.Length / 2]:F0} ms ({sorted[0]:F0}..{sorted[^1]:F0})");
}

namespace Launch.Bench
{
    /// <summary>One launch's milestones in milliseconds.</summary>
    internal sealed record LaunchTimes(double FirstFrameOutside, double FirstFrameReported, double InteractiveOutside, double InteractiveReported)
    {
        public override string ToString() =>
            $"first frame {FirstFrameOutside:F0} ms ({FirstFrameReported:F0} reported), interactive {InteractiveOutside:F0} ms ({InteractiveReported:F0} reported)";

        /// <summary>Starts the game with a fresh data folder, reads its milestones as they are printed, then ends it.</summary>
        public static LaunchTimes Measure(string program, string display, TimeSpan limit)
        {
            var folder = Directory.CreateTempSubdirectory("rope-launch-bench").FullName;
            var start = GameRuns.Start(program, display, folder, "--report-startup", "--frames", "1000000");
            var firstFrame = new TaskCompletionSource<(double Outside, double Reported)>();
            var interactive = new TaskCompletionSource<(double Outside, double Reported)>();
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line || !line.StartsWith(StartupReport.Prefix, StringComparison.Ordinal)) return;
                var outside = clock.Elapsed.TotalMilliseconds;
                var reported = double.Parse(line.Split(' ')[^2], CultureInfo.InvariantCulture);
                if (line.Contains(StartupReport.FirstFrame, StringComparison.Ordinal)) firstFrame.TrySetResult((outside, reported));
                else if (line.Contains(StartupReport.Interactive, StringComparison.Ordinal)) interactive.TrySetResult((outside, reported));
            };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                if (!Task.WaitAll([firstFrame.Task, interactive.Task], limit)) throw new TimeoutException($"The game did not become interactive within {limit.TotalSeconds} s.");
                return new LaunchTimes(firstFrame.Task.Result.Outside, firstFrame.Task.Result.Reported, interactive.Task.Result.Outside, interactive.Task.Result.Reported);
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
