using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// An installed server started as its systemd unit would start it: the unit's ExecStart line, as its User and Group
/// (numbers from the root's accounts files), in its WorkingDirectory, with only the variables of its EnvironmentFile
/// lines; every absolute path in them is taken inside the root. Stopped as the unit says: its KillSignal, then at most
/// its TimeoutStopSec for the server to end.
/// </summary>
public sealed class Service : IDisposable
{
    private const string ListeningPrefix = "Now listening on: ";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly ProgramRunner.RunningProgram _program;
    private readonly int _stopSignal;
    private readonly TimeSpan _stopLimit;

    private Service(ProgramRunner.RunningProgram program, int stopSignal, TimeSpan stopLimit)
    {
        _program = program;
        _stopSignal = stopSignal;
        _stopLimit = stopLimit;
    }

    public string Output => _program.Output;

    /// <summary>Starts the package's unit, <paramref name="overrides"/> over its settings; returns once the server listens.</summary>
    public static Service Start(PackageRoot root, string package, Dictionary<string, string> overrides)
    {
        var unit = Unit(File.ReadAllLines(root.Inside($"/lib/systemd/system/{package}.service")));
        var (uid, gid) = root.Account(unit["User"].Single()) ?? throw new InvalidOperationException($"The unit's user {unit["User"].Single()} does not exist.");
        var command = unit["ExecStart"].Single().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var start = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = root.Inside(unit["WorkingDirectory"].Single()),
        };
        foreach (var argument in new[] { "--reuid", $"{uid}", "--regid", $"{gid}", "--clear-groups", "--", root.Inside(command[0]) }.Concat(command[1..]))
            start.ArgumentList.Add(argument);
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/sbin:/usr/bin:/sbin:/bin";
        foreach (var file in unit["EnvironmentFile"])
        {
            var optional = file.StartsWith('-');
            var path = root.Inside(file.TrimStart('-'));
            if (optional && !File.Exists(path)) continue;
            foreach (var (name, value) in Variables(path))
                start.Environment[name] = value.StartsWith('/') ? root.Inside(value) : value;
        }
        foreach (var (name, value) in overrides) start.Environment[name] = value;

        var program = new ProgramRunner.RunningProgram(Process.Start(start)!);
        var service = new Service(program, Signal(unit["KillSignal"].Single()), TimeSpan.FromSeconds(int.Parse(unit["TimeoutStopSec"].Single(), CultureInfo.InvariantCulture)));
        if (!program.WaitForText(ListeningPrefix, StartLimit))
        {
            service.Dispose();
            throw new InvalidOperationException($"{package} did not start:\n{program.Output}");
        }
        return service;
    }

    /// <summary>The user the server runs as, from the system's view of its process.</summary>
    public int ProcessUser() =>
        int.Parse(File.ReadLines($"/proc/{_program.Id}/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t')[1], CultureInfo.InvariantCulture);

    /// <summary>Sends the unit's stop signal and waits out its stop timeout; the server must end by itself, with 0.</summary>
    public void Stop()
    {
        _program.Signal(_stopSignal);
        Assert.True(_program.WaitForExit(_stopLimit) == 0, "the server did not stop cleanly:\n" + _program.Output);
    }

    public void Dispose() => _program.Dispose();

    /// <summary>The [Service] section's settings, each key with its values in order.</summary>
    private static Dictionary<string, List<string>> Unit(string[] lines)
    {
        var settings = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var inService = false;
        foreach (var line in lines.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')))
        {
            if (line.StartsWith('[')) inService = line == "[Service]";
            else if (inService && line.IndexOf('=', StringComparison.Ordinal) is var equals and > 0)
                (settings.TryGetValue(line[..equals], out var values) ? values : settings[line[..equals]] = []).Add(line[(equals + 1)..]);
        }
        return settings;
    }

    /// <summary>An environment file's KEY=value lines.</summary>
    private static IEnumerable<(string Name, string Value)> Variables(string path) =>
        File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#') && l.Contains('=', StringComparison.Ordinal))
            .Select(l => (l[..l.IndexOf('=', StringComparison.Ordinal)], l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]));

    private static int Signal(string name) => name switch
    {
        "SIGTERM" => 15,
        "SIGINT" => 2,
        _ => throw new InvalidOperationException($"The unit stops its server with {name}, which these tests do not send."),
    };
}
