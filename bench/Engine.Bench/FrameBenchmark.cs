using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>One frame of the busy scene, after a warm-up that fills every pool. Runs in-process.</summary>
[MemoryDiagnoser]
[InProcess]
public class FrameBenchmark
{
    private BusyScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BusyScene();
        for (var i = 0; i < 600; i++) _scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void Frame() => _scene!.Step();
}
