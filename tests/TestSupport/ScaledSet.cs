using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>
/// The backend scaled out on loopback as scripts/scaled-set starts it: instances of the standalone server on one
/// PostgreSQL store and the test Redis, behind HAProxy. Started by reading the script's lines up to "ready"; stopped
/// (each instance drained, then HAProxy) by closing the script's standard input.
/// </summary>
public sealed class ScaledSet : IAsyncDisposable
{
    public const string RedisVariable = "ROPE_TEST_REDIS";
    public const string HaproxyVariable = "ROPE_TEST_HAPROXY";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(30);

    private readonly Process script;

    private ScaledSet(Process script, Uri proxy, IReadOnlyList<ScaledInstance> instances)
    {
        this.script = script;
        Proxy = proxy;
        Instances = instances;
    }

    /// <summary>HAProxy's address: the one clients use.</summary>
    public Uri Proxy { get; }

    public IReadOnlyList<ScaledInstance> Instances { get; }

    /// <summary>The test Redis ./test starts (host:port), or null.</summary>
    public static string? Redis => Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } text ? text : null;

    /// <summary>
    /// Skips the running test when PostgreSQL, Redis or HAProxy is missing, on a developer's machine; under CI (the
    /// variable CI set) fails it instead, so a run that tested nothing behind HAProxy cannot pass.
    /// </summary>
    public static void SkipUnavailable()
    {
        var missing = new[] { TestPostgres.Variable, RedisVariable, HaproxyVariable }.Where(v => Environment.GetEnvironmentVariable(v) is not { Length: > 0 }).ToList();
        if (missing.Count == 0)
            return;
        var message = $"{string.Join(", ", missing)} not set: no scaled set to test on.";
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 })
            Assert.Fail(message);
        Skip.If(true, message);
    }

    /// <param name="backend">The standalone server's Backend.dll.</param>
    /// <param name="postgres">The store every instance shares.</param>
    /// <param name="settings">"--Backend:Name=value" settings for every instance; a later one overrides an earlier one.</param>
    /// <param name="redis">The Redis every instance shares; null leaves it to the script (the test Redis, else one of its own).</param>
    public static async Task<ScaledSet> StartAsync(int instances, string backend, string postgres, string? redis, IEnumerable<string> settings)
    {
        var start = new ProcessStartInfo(Path.Combine(RepositoryRoot(), "scripts", "scaled-set"))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments = ["--instances", instances.ToString(System.Globalization.CultureInfo.InvariantCulture), "--backend", backend,
            "--postgres", postgres, .. redis is null ? Array.Empty<string>() : ["--redis", redis], "--", .. settings];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var script = Process.Start(start)!;
        var errors = script.StandardError.ReadToEndAsync();
        var started = new List<ScaledInstance>();
        using var timeout = new CancellationTokenSource(StartTimeout);
        try
        {
            while (await script.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                var words = line.Split(' ');
                switch (words[0])
                {
                    case "instance":
                        started.Add(new ScaledInstance(int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture), new Uri(words[3])));
                        break;
                    case "proxy":
                        var proxy = new Uri(words[1]);
                        if (await script.StandardOutput.ReadLineAsync(timeout.Token) == "ready")
                        {
                            _ = script.StandardOutput.ReadToEndAsync();
                            return new ScaledSet(script, proxy, started);
                        }
                        break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Reported below with what the script said.
        }
        script.Kill(entireProcessTree: true);
        throw new InvalidOperationException("The scaled set did not start: " + await errors.WaitAsync(StopTimeout));
    }

    /// <summary>SIGKILL to one instance: none of its shutdown code runs, HAProxy finds it gone.</summary>
    public void Kill(int index)
    {
        using var instance = Process.GetProcessById(Instances[index].ProcessId);
        instance.Kill();
        instance.WaitForExit(StopTimeout);
    }

    /// <summary>SIGTERM to one instance, as a service manager stops it; answers once it has ended (it drains first).</summary>
    public async Task StopAsync(int index)
    {
        using var instance = Process.GetProcessById(Instances[index].ProcessId);
        if (kill(instance.Id, SigTerm) != 0)
            throw new InvalidOperationException("SIGTERM could not be sent to instance " + index + ".");
        await instance.WaitForExitAsync().WaitAsync(StopTimeout);
    }

    public async ValueTask DisposeAsync()
    {
        script.StandardInput.Close();
        using var timeout = new CancellationTokenSource(StopTimeout);
        try
        {
            await script.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            script.Kill(entireProcessTree: true);
        }
        script.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "RopeDelivery.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("RopeDelivery.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <param name="ProcessId">The instance's process, for killing it.</param>
/// <param name="Address">Its own address, past HAProxy.</param>
public sealed record ScaledInstance(int ProcessId, Uri Address);
