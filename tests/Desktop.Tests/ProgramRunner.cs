using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>Starts the built desktop program and the xdotool helper on a display, with time limits.</summary>
public static class ProgramRunner
{
    /// <summary>The folder holding RopeDelivery.slnx, above these tests' build output.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var root = new DirectoryInfo(here);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "RopeDelivery.slnx"))) root = root.Parent;
            return root?.FullName ?? throw new InvalidOperationException($"The repository root was not found above {here}.");
        }
    }

    private const string TestSeed = "12345";

    /// <summary>The program's entry assembly, built beside these tests in the same configuration.</summary>
    public static string ProgramPath
    {
        get
        {
            var here = AppContext.BaseDirectory; // .../tests/Desktop.Tests/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(here).Name;
            var configuration = new DirectoryInfo(here).Parent!.Name;
            return Path.Combine(RepositoryRoot, "src", "Game.Desktop", "bin", configuration, framework, "RopeDelivery.dll");
        }
    }

    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Starts the program on the showcase scene, which these tests know the layout of.</summary>
    public static RunningProgram Start(string display, string dataFolder, params string[] arguments) =>
        StartProgram(display, dataFolder, ["--showcase", .. arguments]);

    /// <summary>Starts the program as a player does: the game itself.</summary>
    public static RunningProgram StartGame(string display, string dataFolder, params string[] arguments) =>
        StartProgram(display, dataFolder, arguments);

    /// <summary>Starts the game with <paramref name="environment"/> added to its environment (the ad network's settings, say).</summary>
    public static RunningProgram StartGame(string display, string dataFolder, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        StartProgram(display, dataFolder, arguments, environment);

    private static RunningProgram StartProgram(string display, string dataFolder, string[] arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(ProgramPath);
        // Raylib's own F12 capture writes screenshotNNN.png into the working folder: keep it in the run's folder.
        start.WorkingDirectory = dataFolder;
        // A player's launch draws a new seed; the tests' runs repeat.
        if (!arguments.Contains("--seed")) arguments = ["--seed", TestSeed, .. arguments];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        start.Environment["XDG_CONFIG_HOME"] = dataFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new RunningProgram(Process.Start(start)!);
    }

    /// <summary>Runs xdotool with the arguments; returns its output, or throws with its errors.</summary>
    public static string XDoTool(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(FindOnPath("xdotool") ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish.");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors.Result}");
        return output.Result;
    }

    public sealed class RunningProgram : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly SemaphoreSlim _newLines = new(0);

        public RunningProgram(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => Append(e.Data);
            process.ErrorDataReceived += (_, e) => Append(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (_output) return _output.ToString();
            }
        }

        public bool HasExited => _process.HasExited;

        /// <summary>Waits until the program prints another line, or <paramref name="limit"/> passes.</summary>
        public void WaitForOutput(TimeSpan limit) => _newLines.Wait(limit);

        /// <summary>Waits until the program has printed <paramref name="line"/> <paramref name="count"/> times, within <paramref name="limit"/>.</summary>
        public void WaitForLine(string line, TimeSpan limit, int count = 1)
        {
            var deadline = DateTime.UtcNow + limit;
            lock (_output)
            {
                while (Occurrences(line) < count)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _process.HasExited && Occurrences(line) < count)
                        throw new TimeoutException($"The program did not print \"{line}\" {count} times within {limit.TotalSeconds} s. Output:\n{_output}");
                    Monitor.Wait(_output, left);
                }
            }
        }

        /// <summary>Sends one line to the program's standard input.</summary>
        public void Send(string line)
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }

        /// <summary>Waits until the program has printed a line containing <paramref name="text"/>; false if it did not within <paramref name="limit"/>.</summary>
        public bool WaitForText(string text, TimeSpan limit)
        {
            var deadline = DateTime.UtcNow + limit;
            lock (_output)
            {
                while (!_output.ToString().Contains(text, StringComparison.Ordinal))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _process.HasExited) return false;
                    Monitor.Wait(_output, left);
                }
                return true;
            }
        }

        /// <summary>Sends the program a POSIX signal (2 SIGINT, 15 SIGTERM), as Ctrl+C or a service manager would.</summary>
        public void Signal(int signal)
        {
            if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent.");
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);

        /// <summary>Waits for the program to end by itself; returns its exit code.</summary>
        public int WaitForExit(TimeSpan limit)
        {
            if (!_process.WaitForExit(limit))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The program did not finish within {limit.TotalSeconds} s. Output:\n{Output}");
            }
            _process.WaitForExit();
            return _process.ExitCode;
        }

        private int Occurrences(string line) =>
            _output.ToString().Split('\n').Count(l => l.TrimEnd('\r') == line);

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
            _process.Dispose();
        }

        private void Append(string? line)
        {
            if (line is null) return;
            lock (_output)
            {
                _output.AppendLine(line);
                Monitor.PulseAll(_output);
            }
            _newLines.Release();
        }
    }
}
