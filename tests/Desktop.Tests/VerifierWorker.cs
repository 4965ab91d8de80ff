using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The verifier's worker program, started as the server starts it, asked about one replay after another.</summary>
public sealed class VerifierWorker : IDisposable
{
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(60);
    private readonly Process _process;

    public VerifierWorker()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(WorkerPath);
        start.ArgumentList.Add("--worker");
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var ready = ReadLine();
        Assert.StartsWith("ready ", ready);
        Build = ready["ready ".Length..];
    }

    /// <summary>The worker program as the embedded server starts it, from the verifier folder beside the desktop program.</summary>
    public static string WorkerPath => Path.Combine(Path.GetDirectoryName(ProgramRunner.ProgramPath)!, "verifier", "RopeDelivery.Verifier.dll");

    /// <summary>The build the worker verifies for.</summary>
    public string Build { get; }

    /// <summary>The worker's answer to one replay, without the request's identity: "verified TICKS STATE" or "refused REASON".</summary>
    public string Verify(byte[] replay)
    {
        _process.StandardInput.WriteLine("r " + Convert.ToBase64String(replay));
        _process.StandardInput.Flush();
        var answer = ReadLine();
        Assert.StartsWith("r ", answer);
        return answer[2..];
    }

    private string ReadLine()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(AnswerLimit)) throw new TimeoutException($"The verifier worker gave no answer within {AnswerLimit.TotalSeconds} s.");
        return line.Result ?? throw new InvalidOperationException("The verifier worker ended.");
    }

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.Dispose();
    }
}
