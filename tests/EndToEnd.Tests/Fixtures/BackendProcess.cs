using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// The standalone backend program (<c>dotnet Backend.dll</c>) as a child process on a free loopback port, so a test
/// can kill it with SIGKILL and no shutdown code runs. Its output is read all along (a full pipe would stall it) and
/// kept for the failure message.
/// </summary>
public sealed class BackendProcess : IDisposable
{
    private const string Listening = "Now listening on: ";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();

    private BackendProcess(Process process) => this.process = process;

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>What the program wrote so far.</summary>
    public string Output => string.Join('\n', output);

    /// <summary>
    /// Starts the program with <paramref name="settings"/> as "--Backend:Name=value" arguments and
    /// <paramref name="environment"/> (where a secret belongs), and waits for it to listen.
    /// </summary>
    public static async Task<BackendProcess> StartAsync(IReadOnlyDictionary<string, string> settings, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backend.dll"));
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        foreach (var (name, value) in settings)
            start.ArgumentList.Add($"--Backend:{name}={value}");
        foreach (var (name, value) in environment)
            start.Environment[name] = value;

        var child = new BackendProcess(Process.Start(start)!);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        child.process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
            {
                listening.TrySetException(new InvalidOperationException("The backend program ended before it listened:\n" + child.Output));
                return;
            }
            child.output.Enqueue(text);
            if (text.StartsWith(Listening, StringComparison.Ordinal))
                listening.TrySetResult(new Uri(text[Listening.Length..]));
        };
        child.process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                child.output.Enqueue(text);
        };
        child.process.BeginOutputReadLine();
        child.process.BeginErrorReadLine();
        try
        {
            child.BaseAddress = await listening.Task.WaitAsync(StartLimit);
            return child;
        }
        catch
        {
            child.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: requests in flight are cut off between whatever steps they had reached.</summary>
    public void Kill()
    {
        process.Kill();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("The backend program did not end after SIGKILL.");
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }
}
