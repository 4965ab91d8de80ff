using System.Diagnostics;

namespace Backend.Tests.Fixtures;

/// <summary>
/// The standalone server program, started with <c>dotnet Backend.dll</c> from the tests' folder (its verifier folder
/// beside it) on a free port, with generous credit, call, account and waiting limits and the given settings.
/// </summary>
public sealed class ServerProgram : IDisposable
{
    public const string TitleId = "ProgramTitle";

    private readonly Process process;
    private readonly Uri baseAddress;

    private ServerProgram(Process process, Uri baseAddress)
    {
        this.process = process;
        this.baseAddress = baseAddress;
    }

    /// <param name="settings">More command-line settings, "--Backend:Name=value"; one naming the store is needed.</param>
    public static async Task<ServerProgram> StartAsync(params string[] settings)
    {
        var process = Process.Start(StartInfo(settings))!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            const string prefix = "Now listening on: ";
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                // The rest of its output is not read: drained, so the program never waits on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProgram(process, new Uri(line[prefix.Length..]));
            }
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
            "--Backend:CreditBurst=100000000", "--Backend:CreditRefillPerMinute=100000000", "--Backend:NewAccountCreditBurst=100000000",
            "--Backend:CallsPerPlayerPerMinute=100000000", "--Backend:AccountsPerAddressPerHour=1000", "--Backend:PendingCreditsPerPlayer=100000",
            "--Backend:CustomIdSecret=" + TestBackend.CustomIdSecret,
        }.Concat(settings))
            start.ArgumentList.Add(argument);
        return start;
    }

    public async Task<TestPlayer> LoginAsync(string customId)
    {
        var client = new Backend.Client.BackendClient { TitleId = TitleId, ServerAddress = baseAddress };
        var login = await Calls.Await<Backend.Client.Models.LoginResult>((ok, fail) => client.LoginWithCustomId(
            new Backend.Client.Models.LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return new TestPlayer(client, customId, login);
    }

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
