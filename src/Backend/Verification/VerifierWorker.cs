using System.Diagnostics;
using System.Globalization;

namespace Backend.Verification;

/// <summary>
/// One verifier worker process and its conversation: "ready BUILD" once it has loaded, then for each request line
/// "ID BASE64" exactly one answer line, "ID verified TICKS STATE" or "ID refused REASON". A worker that stops, answers
/// out of turn or says nothing within the time allowed is broken: the caller kills it and starts another. What the
/// worker writes on its error output is logged at debug level; its last lines go with the warning about a broken worker.
/// </summary>
internal sealed class VerifierWorker : IAsyncDisposable
{
    private const int KeptErrorLines = 5;
    private const int MaxReasonLength = 500;

    private readonly Process process;
    private readonly ILogger log;
    private readonly Queue<string> lastErrors = new();

    private VerifierWorker(Process process, ILogger log)
    {
        this.process = process;
        this.log = log;
        processId = process.Id;
    }

    private readonly int processId;

    /// <summary>The build identity the worker verifies for, as it announced it.</summary>
    public string Build { get; private set; } = "";

    /// <summary>The worker's last lines of error output, for the log.</summary>
    public string LastErrors
    {
        get
        {
            lock (lastErrors)
                return string.Join(" | ", lastErrors);
        }
    }

    /// <summary>Starts a worker and waits for its ready line; <see cref="VerifierUnavailableException"/> when none comes in time.</summary>
    public static async Task<VerifierWorker> StartAsync(VerifierLaunch launch, TimeSpan timeout, ILogger log, CancellationToken cancellationToken)
    {
        if (!File.Exists(launch.Assembly))
            throw new VerifierUnavailableException($"There is no verifier at {launch.Assembly}.");
        Process process;
        try
        {
            process = Process.Start(launch.StartInfo()) ?? throw new VerifierUnavailableException("The verifier did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VerifierUnavailableException($"The verifier could not be started with {launch.Host}: {e.Message}");
        }
        var worker = new VerifierWorker(process, log);
        process.ErrorDataReceived += (_, line) => worker.NoteError(line.Data);
        process.BeginErrorReadLine();
        string? ready;
        try
        {
            ready = await worker.ReadLineAsync(timeout, cancellationToken).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            ready = null;
        }
        catch
        {
            worker.Kill();
            throw;
        }
        if (ready is not null && ready.StartsWith("ready ", StringComparison.Ordinal) && IsHex(ready[6..], 64))
        {
            worker.Build = ready[6..];
            return worker;
        }
        worker.Kill();
        throw new VerifierUnavailableException(ready is null
            ? $"The verifier did not say it was ready within {timeout.TotalSeconds:0.#} s. {worker.LastErrors}"
            : $"The verifier began with \"{Shorten(ready)}\" instead of its ready line. {worker.LastErrors}");
    }

    /// <summary>
    /// Asks about one replay. The answer is null when the worker is broken (it stopped, answered out of turn or said
    /// nothing within <paramref name="timeout"/>), with what went wrong as its fault.
    /// </summary>
    public async Task<(VerifierAnswer? Answer, string Fault)> AskAsync(long requestId, byte[] replay, TimeSpan timeout, CancellationToken cancellationToken)
    {
        var id = requestId.ToString(CultureInfo.InvariantCulture);
        string? line;
        try
        {
            await process.StandardInput.WriteLineAsync((id + " " + Convert.ToBase64String(replay)).AsMemory(), cancellationToken).ConfigureAwait(false);
            await process.StandardInput.FlushAsync(cancellationToken).ConfigureAwait(false);
            line = await ReadLineAsync(timeout, cancellationToken).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return (null, $"it gave no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (IOException)
        {
            line = null;
        }
        if (line is null)
            return (null, "it stopped");
        var parts = line.Split(' ', 3);
        if (parts.Length < 2 || parts[0] != id)
            return (null, $"it answered out of turn (\"{Shorten(line)}\")");
        if (parts[1] == "refused")
            return (VerifierAnswer.Refused(parts.Length == 3 && parts[2].Trim().Length > 0 ? Shorten(parts[2].Trim(), MaxReasonLength) : "The verifier gave no reason."), "");
        var verified = parts.Length == 3 ? parts[2].Split(' ') : [];
        if (parts[1] == "verified" && verified.Length == 2 && int.TryParse(verified[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            && IsHex(verified[1], 64))
            return (VerifierAnswer.Confirmed(ticks, verified[1]), "");
        return (null, $"its answer was not one of the protocol's (\"{Shorten(line)}\")");
    }

    /// <summary>Ends the worker at once, with anything it started.</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It has ended already.
        }
        process.Dispose();
    }

    /// <summary>Closes the worker's input, so it ends after the request it is on; kills it when it has not ended soon after.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            process.StandardInput.Close();
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await process.WaitForExitAsync(grace.Token).ConfigureAwait(false);
            process.Dispose();
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            Kill();
        }
    }

    private async Task<string?> ReadLineAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        bounded.CancelAfter(timeout);
        try
        {
            return await process.StandardOutput.ReadLineAsync(bounded.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException();
        }
    }

    private void NoteError(string? line)
    {
        if (line is null)
            return;
        log.LogDebug("Verifier worker {Process}: {Line}", processId, line);
        lock (lastErrors)
        {
            lastErrors.Enqueue(Shorten(line));
            while (lastErrors.Count > KeptErrorLines)
                lastErrors.Dequeue();
        }
    }

    private static bool IsHex(string text, int length) => text.Length == length && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static string Shorten(string text, int length = 120) => text.Length <= length ? text : text[..length] + "...";
}
