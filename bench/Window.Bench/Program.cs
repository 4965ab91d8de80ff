using System.Diagnostics;
using System.Globalization;
using Bench.Shared;

// Plays levels in the real window, in laps: the autopilot plays a lap of CYCLE levels (by default the whole catalogue
// of ten), goes back to the lap's first level and plays it again, LAPS times in all. The window measures from the end
// of the first lap, once every level of the lap has been built, played and left and the lap's first level is ready
// again, and prints the bytes allocated per frame: over all measured frames, over the steady ones, and over the
// frames that created objects (a level or a rope being built).
//   dotnet run -c Release --project bench/Window.Bench [-- CYCLE [LAPS]]
// With "peer" instead, the game's CPU per frame, first frame and peak memory beside the bare program's (PeerComparison).
//   dotnet run -c Release --project bench/Window.Bench -- peer
// Runs on DISPLAY when it is set, otherwise on an Xvfb of its own.
if (args is ["peer"])
{
    if (GameRuns.Prepare() is not { } prepared) return 1;
    using (prepared.Display) return Window.Bench.PeerComparison.Run(prepared.Program, prepared.Display.Name!);
}
var cycle = Argument(0, 10);
var laps = Argument(1, 2);
if (laps < 2)
{
    Console.Error.WriteLine("At least two laps: the first is the warm-up.");
    return 2;
}
if (GameRuns.Prepare() is not { } ready) return 1;
var program = ready.Program;
using var display = ready.Display;

var folder = Directory.CreateTempSubdirectory("rope-window-bench").FullName;
try
{
    // Enough frames for the whole run: the autopilot ends it after its last level.
    var start = GameRuns.Start(program, display.Name!, folder, "--autopilot", "--levels", (cycle * laps).ToString(CultureInfo.InvariantCulture),
        "--cycle", cycle.ToString(CultureInfo.InvariantCulture), "--bench-frames", "10000000");
    Console.WriteLine($"window bench: {laps} laps of {cycle} levels, measured after the first lap");
    using var game = Process.Start(start)!;
    game.ErrorDataReceived += (_, _) => { };
    game.BeginErrorReadLine();
    var measured = false;
    while (game.StandardOutput.ReadLine() is { } line)
    {
        if (!line.StartsWith("bench:", StringComparison.Ordinal) && !line.StartsWith("autopilot:", StringComparison.Ordinal)) continue;
        Console.WriteLine(line);
        measured |= line.StartsWith("bench:", StringComparison.Ordinal);
    }
    game.WaitForExit();
    Console.WriteLine(GameRuns.Machine());
    return measured && game.ExitCode == 0 ? 0 : 1;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

int Argument(int index, int fallback) =>
    args.Length > index && int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
