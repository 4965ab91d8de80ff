using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>One frame of aiming with several ropes among capsules none of them reaches (<see cref="HeldRopes"/>).</summary>
[MemoryDiagnoser]
[InProcess]
public class RopeSweepBenchmark
{
    private HeldRopes? _ropes;

    [Params(1, 4, 16, 64)]
    public int Ropes { get; set; }

    [Params(0, 16, 64, 256)]
    public int FarCapsules { get; set; }

    [GlobalSetup]
    public void Setup() => _ropes = new HeldRopes(Ropes, FarCapsules);

    [GlobalCleanup]
    public void Cleanup() => _ropes?.Dispose();

    [Benchmark]
    public void Frame() => _ropes!.Step();
}
