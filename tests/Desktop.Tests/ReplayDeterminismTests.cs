/*
 * Checks that recorded plays replay exactly: four runs of the built game write replay files, and
 * verifier workers play them back. The one test starts two window runs on a shared virtual
 * display, runs two others in turn meanwhile, and waits for them all before it looks for files. It
 * then reads each file's header, collects one answer per file from the workers, and compares that
 * answer with the header. Everything recorded lies under one temporary folder, a subfolder per
 * run, which is deleted at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Replays;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Plays recorded by the real program (the throw explorer's random sequences and the autopilot headless, the autopilot
/// in the window drawing 30 and 250 frames a second) replay in the verifier's own process to the recorded end: the
/// same step, the same outcome and the same state's fingerprint, bit for bit; and twice the same.
/// </summary>
public sealed class ReplayDeterminismTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The least number of replays the four runs must record together, not each.
    /// </summary>
    private const int Plays = 1000;
    /// <summary>
    /// Bounds each run of the game by itself, not the whole test.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(15);

    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-determinism-").FullName;

    [Fact]
    public async Task A_thousand_recorded_plays_replay_to_their_recorded_end_bit_for_bit()
    {
        Assert.True(_display.Name is not null, "No X display and no Xvfb to make one.");
        // ToArray starts both runs here; left lazy, they would begin only at WhenAll, after the
        // other two. Run blocks its thread, hence Task.Run.
        var windows = new[] { 30, 250 }.Select(rate => Task.Run(() =>
            Run(Folder($"window-{rate}"), ["--autopilot", "--levels", "10", "--frame-rate", rate.ToString(), "--replays", Folder($"window-{rate}")], _display.Name)))
            .ToArray();
        Run(Folder("autopilot"), ["--autopilot", "--headless", "--levels", "10", "--replays", Folder("autopilot")]);
        Run(Folder("explorer"), ["--explore-throws", "180", "--replays", Folder("explorer")]);
        await Task.WhenAll(windows);

        // The ordinal order fixes which files the every-tenth sample below picks.
        var replays = Directory.GetFiles(_folder, "*.replay", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var headers = replays.ToDictionary(path => path, path => ReplayCodec.TryReadHeader(File.ReadAllBytes(path), out var header, out var problem)
            ? header
            : throw new InvalidDataException($"{path}: {problem}"));
        // The key is the name of the folder holding the file, such as "window-30"; a run that
        // recorded nothing has no key and counts as 0 below.
        var bySource = replays.GroupBy(path => Path.GetFileName(Path.GetDirectoryName(path))).ToDictionary(group => group.Key!, group => group.Count());
        output.WriteLine(string.Join(", ", bySource.Select(source => $"{source.Key}: {source.Value}")));
        Assert.True(replays.Length >= Plays, $"only {replays.Length} plays were recorded");
        Assert.Contains(headers.Values, header => header.Outcome == ReplayOutcome.Won);
        Assert.Contains(headers.Values, header => header.Outcome == ReplayOutcome.Lost);
        Assert.True(bySource.GetValueOrDefault("window-30") >= 10 && bySource.GetValueOrDefault("window-250") >= 10, "each window run recorded its levels");

        var answers = VerifyAll(replays);
        // The whole answer must match, step count and fingerprint included, so any other text the
        // worker gives counts as wrong.
        var wrong = replays.Where(path => answers[path] != $"verified {headers[path].Ticks} {headers[path].FinalState}").ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {replays.Length} did not replay to their recorded end, e.g. " +
                                       string.Join("; ", wrong.Take(3).Select(path => $"{Path.GetFileName(path)}: {answers[path]}")));

        // A second worker, a second run of the same replays: the same answers.
        var sample = replays.Where((_, index) => index % 10 == 0).ToArray();
        var again = VerifyAll(sample);
        Assert.All(sample, path => Assert.Equal(answers[path], again[path]));
    }

    private string Folder(string name) => Path.Combine(_folder, name);

    // Verifies every replay through as many worker processes as there are cores, a share each.
    private static Dictionary<string, string> VerifyAll(string[] replays)
    {
        var answers = new ConcurrentDictionary<string, string>();
        // Half the processors, kept within 1 to 8: 1 processor gives 1 worker, 8 give 4 and 32
        // give 8.
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, share =>
        {
            using var worker = new VerifierWorker();
            // Shares interleave: with 4 workers, share 1 takes files 1, 5, 9 and so on, so no file
            // is verified twice.
            for (var i = share; i < replays.Length; i += workers) answers[replays[i]] = worker.Verify(File.ReadAllBytes(replays[i]));
        });
        return new Dictionary<string, string>(answers);
    }

    private static void Run(string dataFolder, string[] arguments, string? display = null)
    {
        // The folder must exist before the start, as it is the process's working directory.
        Directory.CreateDirectory(dataFolder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dataFolder };
        start.ArgumentList.Add(ProgramRunner.ProgramPath);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        start.Environment["XDG_CONFIG_HOME"] = dataFolder;
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; a full pipe would block it until the
        // limit.
        var printed = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', arguments)} did not finish within {RunLimit.TotalMinutes} min.");
        }
        Assert.True(process.ExitCode == 0, $"{string.Join(' ', arguments)} exited with {process.ExitCode}: {printed.Result}{errors.Result}");
    }

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
