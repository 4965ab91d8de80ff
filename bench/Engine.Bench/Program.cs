using BenchmarkDotNet.Running;
using Engine.Bench;

// "--quick" measures a few thousand frames directly (time and allocated bytes per frame) for a fast
// look; "--rope-sweep" measures aiming ropes among far capsules and prints the table of their frame times; "--video CLIP [SECONDS]" plays a clip in the busy scene at 60 frames a second in real time;
// anything else goes to BenchmarkDotNet.
if (args is ["--quick", ..])
{
    QuickRun.Run(frames: 5000);
    return;
}
if (args is ["--rope-sweep", ..])
{
    RopeSweep.Run(frames: 200);
    return;
}
if (args is ["--video", var clip, ..])
{
    VideoPlayback.Run(clip, args.Length > 2 && int.TryParse(args[2], out var seconds) && seconds > 0 ? seconds : 20);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
