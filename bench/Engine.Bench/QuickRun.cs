/*
 * Steps the busy scene directly on the calling thread, after 600 untimed warm-up frames, and
 * prints timings, allocations and activity counts.
 */
using System.Diagnostics;

namespace Engine.Bench;

/// <summary>A direct measurement of the busy scene: median frame time and bytes allocated per frame.</summary>
public static class QuickRun
{
    public static void Run(int frames)
    {
        using var scene = new BusyScene();
        for (var i = 0; i < 600; i++) scene.Step();

        var times = new double[frames];
        // Read after the times array is allocated, so its 8 bytes per frame stay out of the
        // result.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        Console.WriteLine($"frames: {frames}");
        // For 5000 frames these are sorted entries 2500 and 4950; frames must be at least 1.
        Console.WriteLine($"median frame: {times[frames / 2]:F4} ms (p99 {times[frames * 99 / 100]:F4} ms)");
        Console.WriteLine($"allocated: {(double)bytes / frames:F1} bytes per frame");
        Console.WriteLine($"running tweens: {scene.RunningTweens}, trigger entries: {scene.TriggerEntries}");
    }
}
