using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>One frame of the busiest level while the player holds a stretched rope.</summary>
[MemoryDiagnoser]
public class ThrowFrameBenchmark
{
    private ThrowScene? _scene;

    [GlobalSetup]
    public void Setup() => _scene = new ThrowScene();

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void Frame() => _scene!.Host.Step();
}
