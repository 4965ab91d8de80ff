using BenchmarkDotNet.Running;
using Game.Bench;

// "--quick" steps a few thousand frames directly and prints time and bytes per frame; anything else goes to BenchmarkDotNet.
if (args is ["--quick", ..])
{
    using var scene = new ThrowScene();
    const int frames = 3000;
    var times = new double[frames];
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.Host.Step();
        times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    Array.Sort(times);
    Console.WriteLine($"throw frame: median {times[frames / 2]:F3} ms, {bytes:F0} B per frame over {frames} frames");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(ThrowFrameBenchmark).Assembly).Run(args);
