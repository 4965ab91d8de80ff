using System.Collections.Concurrent;
using System.Diagnostics;

namespace Backend.Bench;

/// <summary>Operations per second and latency percentiles of one load run, with the garbage collections in its timed window.</summary>
/// <param name="Collections">Collections (of any generation) in the timed window: every request in flight waits out each pause.</param>
/// <param name="PauseMs">Their pauses added up, in milliseconds.</param>
internal sealed record Measurement(double PerSecond, double P50, double P99, int Collections, double PauseMs)
{
    /// <summary>Runs <paramref name="operation"/> in a loop on each of <paramref name="workers"/> workers: a short warm-up, then the timed window.</summary>
    /// <param name="prepare">Runs before each operation, outside its timing (and outside the count).</param>
    public static async Task<Measurement> RunAsync(int workers, double seconds, Func<int, Task> operation, Func<int, Task>? prepare = null)
    {
        var latencies = new ConcurrentBag<List<double>>();
        var warmUp = TimeSpan.FromSeconds(Math.Min(1, seconds / 5));
        var started = Stopwatch.StartNew();
        var window = TimeSpan.FromSeconds(seconds);
        var collectionsAtWindow = Task.Delay(warmUp).ContinueWith(_ => GcSoFar(), TaskScheduler.Default);
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var own = new List<double>();
            while (started.Elapsed < warmUp + window)
            {
                if (prepare is not null)
                    await prepare(worker);
                var begin = started.Elapsed;
                await operation(worker);
                if (begin >= warmUp)
                    own.Add((started.Elapsed - begin).TotalMilliseconds);
            }
            latencies.Add(own);
        })));
        var (count, pause) = GcSoFar();
        var (countBefore, pauseBefore) = await collectionsAtWindow;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new Measurement(all.Length / window.TotalSeconds, Percentile(all, 0.50), Percentile(all, 0.99),
            count - countBefore, (pause - pauseBefore).TotalMilliseconds);
    }

    // Each collection counts once, under the oldest generation it collected.
    private static (int Count, TimeSpan Pause) GcSoFar() => (GC.CollectionCount(0), GC.GetTotalPauseDuration());

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
