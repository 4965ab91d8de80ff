using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Backend.Bench;

/// <summary>
/// The collector's settings side by side under the credit load (<see cref="ServerLoad.RunAsync"/>): each setting runs the load in a process of its own
/// (the collector is chosen at start-up), which reports the resident memory it reached at most and the credits' p99.
/// The process holds the clients as well as the server, so its memory is an upper bound of the server's.
/// </summary>
internal static class GcSettings
{
    private const string ResultPrefix = "gc-result ";

    /// <summary>The settings compared, as the runtime's environment variables set them over the program's own.</summary>
    private static readonly (string Name, Dictionary<string, string> Environment)[] Settings =
    [
        ("Server, DATAS off", new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCDynamicAdaptationMode"] = "0" }),
        ("Server, DATAS off, conserve 5", new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCDynamicAdaptationMode"] = "0", ["DOTNET_GCConserveMemory"] = "5" }),
        ("Server, DATAS off, conserve 9", new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCDynamicAdaptationMode"] = "0", ["DOTNET_GCConserveMemory"] = "9" }),
        ("Server, DATAS on", new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCDynamicAdaptationMode"] = "1" }),
        ("Server, DATAS on, conserve 5", new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCDynamicAdaptationMode"] = "1", ["DOTNET_GCConserveMemory"] = "5" }),
        ("Workstation, concurrent", new() { ["DOTNET_gcServer"] = "0", ["DOTNET_gcConcurrent"] = "1" }),
    ];

    /// <summary>Runs every setting in turn through this program's "gc-run" mode and prints the table.</summary>
    public static async Task CompareAsync(string[] loadArgs)
    {
        var rows = new List<(string Name, string Result)>();
        foreach (var (name, environment) in Settings)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
                start.ArgumentList.Add(typeof(GcSettings).Assembly.Location);
            start.ArgumentList.Add("gc-run");
            foreach (var arg in loadArgs)
                start.ArgumentList.Add(arg);
            foreach (var (key, value) in environment)
                start.Environment[key] = value;
            using var run = Process.Start(start)!;
            string? result = null;
            while (await run.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                    result = line[ResultPrefix.Length..];
            }
            await run.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));
            rows.Add((name, result ?? $"failed (exit {run.ExitCode})"));
        }
        Console.WriteLine($"{"collector",-31} {"store",-10} {"peak MB",8} {"end MB",7} {"credits/s",10} {"p50 ms",7} {"p99 ms",7} {"GCs",5} {"GC ms",6}");
        foreach (var (name, result) in rows)
            Console.WriteLine($"{name,-31} {result}");
    }

    /// <summary>One setting's run: the load on the store the arguments name, then the result line the comparison reads.</summary>
    public static async Task RunOneAsync(BenchSettings settings)
    {
        string store;
        Measurement measurement;
        if (settings.PostgresConnectionString is { } postgres)
        {
            var schema = await RawUpdates.NewSchemaAsync(postgres);
            var secret = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            (store, measurement) = ("PostgreSQL", await ServerLoad.RunAsync(settings, o => o with { PostgresConnectionString = schema, CustomIdSecret = secret }));
        }
        else
        {
            (store, measurement) = ("SQLite", await SqliteLoadAsync(settings));
        }
        var end = Resident("VmRSS");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ResultPrefix}{store,-10} {Resident("VmHWM"),8:0} {end,7:0} {measurement.PerSecond,10:0} {measurement.P50,7:0.00} {measurement.P99,7:0.00} {measurement.Collections,5} {measurement.PauseMs,6:0}"
            + $"  (server GC {GCSettings.IsServerGC})"));
    }

    private static async Task<Measurement> SqliteLoadAsync(BenchSettings settings)
    {
        var folder = Directory.CreateTempSubdirectory("rope-gc-");
        try
        {
            return await ServerLoad.RunAsync(settings, o => o with { DatabasePath = Path.Combine(folder.FullName, "server.db") });
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A line of /proc/self/status in megabytes: VmRSS now, VmHWM the most the process has held resident.</summary>
    private static double Resident(string field) =>
        File.ReadLines("/proc/self/status").Where(l => l.StartsWith(field + ":", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).First();
}
