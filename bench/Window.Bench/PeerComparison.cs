/*
 * Runs the game and a bare peer program in turn and prints their figures side by side with ratios
 * and goals. Run measures the game before the peer each time, because the quads, glyphs and
 * triangles parsed from the game's output become the peer's arguments. Measure starts one process,
 * follows its printed lines, takes two readings of frames, CPU and time, and hands them to
 * Sample.From, which turns the differences into rates. The runs follow one another, so they do not
 * compete for the processor.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Bench.Shared;

namespace Window.Bench;

/// <summary>
/// The game's window beside the bare Raylib-cs program (bench/Window.Peer), in one run on one display: the CPU of all
/// threads per frame on the first interactive screen (the peer drawing as many quads, glyphs and mesh triangles, still) and while the
/// autopilot plays (the peer drawing what the game's playing frame drew, moving), the first frame from the process
/// start, and the peak resident memory. Each figure is sampled between two of the program's once-a-second frame
/// lines, after a few seconds to settle.
/// </summary>
internal static partial class PeerComparison
{
    /// <summary>
    /// Counted in matching frame lines after the program is ready: the 3rd line takes the first
    /// reading and the 8th the second, so five intervals lie between them.
    /// </summary>
    private const int SettleLines = 3;
    private const int SampledLines = 5;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static int Run(string game, string display)
    {
        // Five steps up from src/Game.Desktop/bin/Release/net10.0 reach the repository root, so
        // the game has to lie at that depth for the peer to be found.
        var peer = Path.Combine(Path.GetDirectoryName(game)!, "..", "..", "..", "..", "..", "bench", "Window.Peer", "bin", "Release", "net10.0", "Window.Peer.dll");
        peer = Path.GetFullPath(peer);
        if (!File.Exists(peer))
        {
            Console.Error.WriteLine($"The peer program is missing at {peer} (dotnet build bench/Window.Peer -c Release).");
            return 1;
        }
        var idle = Measure(display, game, ["--report-startup", "--report-frames", "--frames", "100000000"], waitFor: "startup: interactive");
        // The peer copies the game's multisampling in both of its runs, as otherwise the two would
        // not do comparable work per pixel.
        var msaa = idle.Multisampled ? new[] { "--msaa" } : [];
        var peerIdle = Measure(display, peer, [.. msaa, "--quads", idle.Quads.ToString(CultureInfo.InvariantCulture), "--glyphs", idle.Glyphs.ToString(CultureInfo.InvariantCulture), "--triangles", idle.Triangles.ToString(CultureInfo.InvariantCulture)], waitFor: null);
        var playing = Measure(display, game, ["--autopilot", "--levels", "20", "--report-frames"], waitFor: null);
        // Particles are passed to the peer as extra quads: 300 quads and 50 particles become 350.
        var peerPlaying = Measure(display, peer, [.. msaa, "--moving", "--quads", (playing.Quads + playing.Particles).ToString(CultureInfo.InvariantCulture),
            "--glyphs", playing.Glyphs.ToString(CultureInfo.InvariantCulture), "--triangles", playing.Triangles.ToString(CultureInfo.InvariantCulture)], waitFor: null);

        Console.WriteLine($"window beside the bare program, 540x960, multisampled {(idle.Multisampled ? "yes" : "no")}:");
        Console.WriteLine($"  first screen: the game drew {idle.Drawn:P0} of its frames ({idle.Counts}); the peer as many quads, glyphs and triangles, still");
        Console.WriteLine($"  playing: the game drew {playing.Counts}; the peer as many quads, glyphs and triangles, moving");
        Console.WriteLine($"  {"figure",-34} {"game",10} {"peer",10} {"ratio",7}  goal");
        Row("CPU per frame, first screen (ms)", idle.CpuPerFrame, peerIdle.CpuPerFrame, 1.2);
        Row("CPU per frame, playing (ms)", playing.CpuPerFrame, peerPlaying.CpuPerFrame, 1.5);
        Row("frames per second, first screen", idle.Rate, peerIdle.Rate, null);
        Row("frames per second, playing", playing.Rate, peerPlaying.Rate, null);
        Row("peak resident memory (MB)", idle.PeakMegabytes, peerIdle.PeakMegabytes, 1.6);
        Row("first frame (ms from process start)", idle.FirstFrame, peerIdle.FirstFrame, 1.15);
        Console.WriteLine(GameRuns.Machine());
        return 0;
    }

    /// <summary>
    /// The goal is an inclusive upper limit on game over peer: 6 ms against 4 ms is 1.50x and meets
    /// 1.5. Without a goal the verdict stays blank, and a NaN figure counts as not met.
    /// </summary>
    private static void Row(string what, double game, double peer, double? goal)
    {
        var ratio = game / peer;
        var verdict = goal is { } most ? $"<= {most:F2}x {(ratio <= most ? "met" : "NOT met")}" : "";
        Console.WriteLine($"  {what,-34} {game,10:F2} {peer,10:F2} {ratio,6:F2}x  {verdict}");
    }

    /// <summary>Runs one program until its figures are sampled, then ends it.</summary>
    private static Sample Measure(string display, string program, string[] arguments, string? waitFor)
    {
        var folder = Directory.CreateTempSubdirectory("rope-peer-bench").FullName;
        var start = GameRuns.Start(program, display, folder, arguments);
        using var process = Process.Start(start)!;
        // Standard error is drained and dropped, because a full pipe would block the program being
        // measured.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            var firstFrame = double.NaN;
            var ready = waitFor is null;
            var seen = 0;
            (long Frames, double Cpu, double Seconds) from = default;
            // ReadLine gives null once the program closes its output, so an early exit also ends
            // in the exception below.
            while (clock.Elapsed < Limit && process.StandardOutput.ReadLine() is { } line)
            {
                // Matched before the readiness test, since this line may come before the one
                // waited for; it stays NaN if it never appears.
                if (FirstFramePattern().Match(line) is { Success: true } first) firstFrame = double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture);
                if (waitFor is not null && line.StartsWith(waitFor, StringComparison.Ordinal)) ready = true;
                if (!ready || FramesPattern().Match(line) is not { Success: true } frames) continue;
                seen++;
                // Drawn and kept frames are added, so a frame that was not redrawn still counts in
                // the CPU per frame.
                var now = (long.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) + long.Parse(frames.Groups[2].Value, CultureInfo.InvariantCulture),
                    CpuSeconds(process.Id), clock.Elapsed.TotalSeconds);
                if (seen == SettleLines) from = now;
                if (seen == SettleLines + SampledLines)
                {
                    // This share uses the line's own totals, not the difference between the two
                    // readings.
                    var drawn = long.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture);
                    // Peak memory is read here, while the process still runs, as its /proc entry
                    // goes away with it.
                    return Sample.From(line, from, now, firstFrame, PeakMegabytes(process.Id), drawn / (double)now.Item1);
                }
            }
            throw new InvalidOperationException($"{Path.GetFileName(program)} gave no figures within {Limit.TotalSeconds} s.");
        }
        finally
        {
            // Reached on success and failure alike. The wait comes before the delete so that the
            // program is no longer writing to its folder.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
            Directory.Delete(folder, recursive: true);
        }
    }

    // utime + stime of the process, all its threads, in clock ticks of 1/100 s.
    private static double CpuSeconds(int pid)
    {
        // The program name sits in parentheses and may itself hold spaces, so splitting starts
        // after the last one. Index 0 is then the third field of the line, which puts utime at 11
        // and stime at 12; 250 and 50 ticks give 3.0 s.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double PeakMegabytes(int pid)
    {
        // VmHWM is the highest resident size so far, in kB: 204800 becomes 200 MB.
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    [GeneratedRegex(@"^startup: first frame after (\d+) ms")]
    private static partial Regex FirstFramePattern();

    [GeneratedRegex(@"^frames: (\d+) drawn, (\d+) kept")]
    private static partial Regex FramesPattern();

    private sealed record Sample(double CpuPerFrame, double Rate, double FirstFrame, double PeakMegabytes, double Drawn, string Counts,
        int Quads, int Glyphs, int Particles, int Triangles, bool Multisampled)
    {
        public static Sample From(string line, (long Frames, double Cpu, double Seconds) from, (long Frames, double Cpu, double Seconds) to,
            double firstFrame, double peak, double drawn)
        {
            // At least one frame, so that the division below never meets zero. With 300 frames,
            // 0.6 s of CPU and 5 s between readings, the result is 2 ms per frame at 60 frames a
            // second.
            var frames = Math.Max(1, to.Frames - from.Frames);
            // The 12 is the length of the marker itself. Without the marker the text is empty, so
            // all counts are 0 and multisampling reads as off.
            var counts = line.Contains("last drawn: ", StringComparison.Ordinal) ? line[(line.IndexOf("last drawn: ", StringComparison.Ordinal) + 12)..] : "";
            // Takes the number just before the label, so "120 quads" gives 120; a missing label
            // gives 0.
            int Count(string what) => Regex.Match(counts, $@"(\d+) {what}") is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            return new Sample((to.Cpu - from.Cpu) * 1000.0 / frames, frames / (to.Seconds - from.Seconds), firstFrame, peak, drawn, counts,
                Count("quads"), Count("glyphs"), Count("particles"), Count("mesh triangles"), counts.Contains("multisampled yes", StringComparison.Ordinal));
        }
    }
}
