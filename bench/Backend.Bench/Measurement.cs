using System.Collections.Concurrent;
using System.Diagnostics;

namespace Backend.Bench;

/// <summary>Operations per second and latency percentiles of one load run.</summary>
internal sealed record Measurement(double PerSecond, double P50, double P99)
{
    /// <summary>Runs <paramref name="operation"/> in a loop on each of <paramref name="workers"/> workers: a short warm-up, then the timed window.</summary>
    public static async Task<Measurement> RunAsync(int workers, double seconds, Func<int, Task> operation)
    {
        var latencies = new ConcurrentBag<List<double>>();
        var warmUp = TimeSpan.FromSeconds(Math.Min(1, seconds / 5));
        var started = Stopwatch.StartNew();
        var window = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var own = new List<double>();
            while (started.Elapsed < warmUp + window)
            {
                var begin = started.Elapsed;
                await operation(worker);
                if (begin >= warmUp)
                    own.Add((started.Elapsed - begin).TotalMilliseconds);
            }
            latencies.Add(own);
        })));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new Measurement(all.Length / window.TotalSeconds, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
