using BenchmarkDotNet.Running;
using Game.Bench;

// "--quick" steps a few thousand frames directly and prints time and bytes per frame; anything else goes to BenchmarkDotNet.
if (args is ["--quick", ..])
{
    using var scene = new ThrowScene();
    // The frames are timed in rounds, and the least of the rounds' medians is printed beside the median of them all:
    // on a machine shared with other work, a round that other work slowed down does not count there.
    const int rounds = 10;
    const int roundFrames = 300;
    const int frames = rounds * roundFrames;
    var times = new double[frames];
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.Host.Step();
        times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    var leastRound = double.PositiveInfinity;
    for (var round = 0; round < rounds; round++)
    {
        var span = times.AsSpan(round * roundFrames, roundFrames);
        span.Sort();
        leastRound = Math.Min(leastRound, span[roundFrames / 2]);
    }
    Array.Sort(times);
    Console.WriteLine($"throw frame: median {times[frames / 2]:F3} ms (least round's median {leastRound:F3} ms), {bytes:F0} B per frame over {frames} frames");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(ThrowFrameBenchmark).Assembly).Run(args);
