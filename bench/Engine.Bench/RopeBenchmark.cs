using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>One frame of aiming with one rope and nothing else (<see cref="HeldRopes"/>). Runs in-process after a warm-up.</summary>
[MemoryDiagnoser]
[InProcess]
public class RopeBenchmark
{
    private HeldRopes? _ropes;

    [GlobalSetup]
    public void Setup() => _ropes = new HeldRopes(ropes: 1, farCapsules: 0);

    [GlobalCleanup]
    public void Cleanup() => _ropes?.Dispose();

    [Benchmark]
    public void Frame() => _ropes!.Step();
}
