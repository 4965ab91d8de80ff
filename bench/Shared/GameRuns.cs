using System.Diagnostics;

namespace Bench.Shared;

/// <summary>The built game and how a benchmark starts it: on a display, with software GL and a data folder of its own.</summary>
internal static class GameRuns
{
    /// <summary>The game's entry assembly in the repository this benchmark is built in.</summary>
    private static string GameProgram()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "RopeDelivery.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"The repository root was not found above {AppContext.BaseDirectory}.");
        return Path.Combine(root.FullName, "src", "Game.Desktop", "bin", "Release", "net10.0", "RopeDelivery.dll");
    }

    /// <summary>
    /// The built game (or <paramref name="installed"/>, an installed copy's own program) and a display to run it on
    /// (disposed by the caller), or null once what is missing has been said.
    /// </summary>
    public static (string Program, Display Display)? Prepare(string? installed = null)
    {
        var program = installed ?? GameProgram();
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"Build the game first: {program} is missing (dotnet build src/Game.Desktop -c Release).");
            return null;
        }
        var display = Display.OwnOrExisting();
        if (display.Name is not null) return (program, display);
        Console.Error.WriteLine("No DISPLAY and no Xvfb to make one.");
        return null;
    }

    /// <summary>
    /// A start of <paramref name="program"/> (an assembly, run by dotnet, or a program of its own) with
    /// <paramref name="arguments"/> on <paramref name="display"/>, its files in <paramref name="folder"/>, its output read by the caller.
    /// </summary>
    public static ProcessStartInfo Start(string program, string display, string folder, params string[] arguments)
    {
        var assembly = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(assembly ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (assembly) start.ArgumentList.Add(program);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_DATA_HOME"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = folder;
        return start;
    }

    /// <summary>The machine line every benchmark ends with: its cores and its load while it ran.</summary>
    public static string Machine() =>
        $"machine: {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}";
}

/// <summary>The display in DISPLAY, or a private Xvfb on a free number, stopped when disposed.</summary>
internal sealed class Display : IDisposable
{
    private readonly Process? _server;

    private Display(string? name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string? Name { get; }

    public static Display OwnOrExisting()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new Display(existing, null);
        for (var number = 140; number < 150; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            Process server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x1024x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return new Display(null, null);
            }
            for (var waited = 0; waited < 50 && !File.Exists($"/tmp/.X11-unix/X{number}") && !server.HasExited; waited++) Thread.Sleep(100);
            if (!server.HasExited) return new Display($":{number}", server);
        }
        return new Display(null, null);
    }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
