using System.Diagnostics;
using System.Threading.Channels;

namespace Backend.Tests.Fixtures;

/// <summary>
/// The standalone server program, started with <c>dotnet Backend.dll</c> from the tests' folder (its verifier folder
/// beside it) on a free port, with generous credit, call, account and waiting limits and the given settings.
/// </summary>
public sealed class ServerProgram : IDisposable
{
    public const string TitleId = "ProgramTitle";

    /// <summary>The limits lifted for a program under test: credits, calls, new accounts and waiting credits.</summary>
    public static readonly string[] GenerousSettings =
    [
        "--Backend:CreditBurst=100000000", "--Backend:CreditRefillPerMinute=100000000", "--Backend:NewAccountCreditBurst=100000000",
        "--Backend:CallsPerPlayerPerMinute=100000000", "--Backend:AccountsPerAddressPerHour=1000", "--Backend:PendingCreditsPerPlayer=100000",
    ];

    private readonly Process process;
    private readonly Uri baseAddress;
    private readonly ChannelReader<string> output;

    public Uri BaseAddress => baseAddress;

    private ServerProgram(Process process, Uri baseAddress, ChannelReader<string> output)
    {
        this.process = process;
        this.baseAddress = baseAddress;
        this.output = output;
    }

    /// <param name="settings">More command-line settings, "--Backend:Name=value"; one naming the store is needed.</param>
    public static async Task<ServerProgram> StartAsync(params string[] settings)
    {
        var process = Process.Start(StartInfo(settings))!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Every line of its output is kept for WaitForLineAsync, so the program never waits on a full pipe.
        var lines = Channel.CreateUnbounded<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                lines.Writer.TryWrite(text);
            else
                lines.Writer.TryComplete();
        };
        process.BeginOutputReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var before = new List<string>();
        await foreach (var line in lines.Reader.ReadAllAsync(timeout.Token))
        {
            const string prefix = "Now listening on: ";
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                var seen = Channel.CreateUnbounded<string>();
                foreach (var earlier in before)
                    seen.Writer.TryWrite(earlier);
                _ = Task.Run(async () =>
                {
                    await foreach (var later in lines.Reader.ReadAllAsync())
                        seen.Writer.TryWrite(later);
                    seen.Writer.TryComplete();
                });
                return new ServerProgram(process, new Uri(line[prefix.Length..]), seen.Reader);
            }
            before.Add(line);
        }
        process.Kill();
        throw new InvalidOperationException("The server program ended before it listened.");
    }

    /// <summary>Runs a program that is expected not to start (a later setting overrides an earlier one): its exit code and what it wrote to standard error.</summary>
    public static async Task<(int ExitCode, string Error)> RefusedStartAsync(params string[] settings)
    {
        using var process = Process.Start(StartInfo(settings))!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var error = await process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        await output;
        return (process.ExitCode, error);
    }

    private static ProcessStartInfo StartInfo(string[] settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Backend.dll"), "--urls=http://127.0.0.1:0", "--Backend:TitleId=" + TitleId,
            "--Backend:CustomIdSecret=" + TestBackend.CustomIdSecret,
        }.Concat(GenerousSettings).Concat(settings))
            start.ArgumentList.Add(argument);
        return start;
    }

    /// <summary>Reads the program's output (from its start) up to the first line containing <paramref name="text"/>; false when none came within <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitForLineAsync(string text, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await foreach (var line in output.ReadAllAsync(cancel.Token))
            {
                if (line.Contains(text, StringComparison.Ordinal))
                    return true;
            }
        }
        catch (OperationCanceledException)
        {
            // None within the time.
        }
        return false;
    }

    public Task<TestPlayer> LoginAsync(string customId) => TestPlayer.LoginAsync(baseAddress, TitleId, customId);

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }
}
