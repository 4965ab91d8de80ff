using BenchmarkDotNet.Running;
using Engine.Bench;

// "--quick" measures a few thousand frames directly (time and allocated bytes per frame) for a fast
// look; anything else goes to BenchmarkDotNet.
if (args is ["--quick", ..])
{
    QuickRun.Run(frames: 5000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
