/*
 * Kills a process that writes preferences ten times in a row, with one shared folder, and checks
 * the store after each kill. RunWriterAndKill starts the writer and returns the numbers it
 * printed; the test then opens the store and compares its content with them. The stored generation
 * carries over to the next round, because the next writer continues from what is in the file.
 */
using System.Diagnostics;
using Engine.Tests.Platform;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process writes and flushes generation after generation and prints each one once it is on
/// disk; it is killed (SIGKILL) at varying moments. Whatever it printed must be in the file afterwards.
/// </summary>
public sealed class PreferencesCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_value_flushed_before_a_kill_is_there_after_it()
    {
        var random = new Random(20240305);
        var lastPrinted = 0;
        for (var kill = 0; kill < 10; kill++)
        {
            var generationsToWait = 1 + random.Next(60);
            var extraDelay = TimeSpan.FromMilliseconds(random.Next(15));
            var printed = RunWriterAndKill(generationsToWait, extraDelay);
            Assert.True(printed.Count >= generationsToWait, $"the writer printed only {printed.Count} generations");
            Assert.Equal(Enumerable.Range(lastPrinted + 1, printed.Count), printed);
            lastPrinted = printed[^1];

            var store = PreferencesStore.InFolder(_folder.Path);
            var stored = store.GetInt("generation");
            // The kill can land after a flush but before its number is printed, so the file may be
            // one generation ahead of the output, but not behind it.
            Assert.InRange(stored, lastPrinted, lastPrinted + 1);
            Assert.All(Enumerable.Range(1, stored), g => Assert.Equal(g, store.GetInt($"g{g}")));
            Assert.False(store.HasKey($"g{stored + 1}"));
            Assert.Equal($"gen-{stored}", store.GetString("label"));
            Assert.Equal(stored / 2f, store.GetFloat("half"));
            Assert.Equal(new string((char)('a' + stored % 26), 256 * 1024), store.GetString("payload"));
            // There is one key per generation, g1 onwards, plus the four keys generation, label,
            // half and payload.
            Assert.Equal(stored + 4, store.Count);
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
            lastPrinted = stored;
        }
    }

    /// <summary>Starts the writer, lets it print some generations, kills it and returns all it printed.</summary>
    private List<int> RunWriterAndKill(int generationsToWait, TimeSpan extraDelay)
    {
        var writerPath = Path.Combine(AppContext.BaseDirectory, "PreferencesCrashWriter.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerPath);
        start.ArgumentList.Add(_folder.Path);
        using var writer = Process.Start(start)!;
        var printed = new List<int>();
        var reachedTarget = new ManualResetEventSlim();
        // Output arrives on another thread, so the lock guards the list. Null data marks the end
        // of the stream.
        writer.OutputDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            lock (printed)
            {
                printed.Add(int.Parse(line.Data));
                if (printed.Count >= generationsToWait) reachedTarget.Set();
            }
        };
        writer.BeginOutputReadLine();
        // Standard error is read in the background, so a full pipe cannot block the writer.
        var stderr = writer.StandardError.ReadToEndAsync();
        try
        {
            var reached = reachedTarget.Wait(TimeSpan.FromSeconds(60));
            if (!reached || writer.HasExited) Assert.Fail($"the writer stopped early: {(writer.HasExited ? stderr.Result : "no output")}");
            Thread.Sleep(extraDelay);
        }
        finally
        {
            writer.Kill();
            // Without a timeout, WaitForExit also waits for the output handlers, so lines already
            // in the pipe reach the list before it is copied.
            writer.WaitForExit();
        }
        lock (printed) return [.. printed];
    }
}
