using System.Diagnostics;

namespace Engine.Bench;

/// <summary>
/// The busy scene paced at 60 frames a second in real time while a promotion clip plays in it: how many of
/// the clip's frames were shown against how many were due, how long the main thread's frame work took,
/// how many frames came in late for the 60-per-second pace, and the bytes the main thread allocated per
/// frame once playing. The decoder is never waited for, as in the window.
/// </summary>
public static class VideoPlayback
{
    private const int FramesPerSecond = 60;

    public static void Run(string clip, int seconds)
    {
        using var scene = new BusyScene();
        var screen = new GameObject("Screen");
        var image = screen.AddComponent<Image>();
        var player = screen.AddComponent<VideoPlayer>();
        player.TargetImage = image;
        player.IsLooping = true;
        player.Clip = Path.GetFullPath(clip);
        player.Play();
        // Until the first frame is decoded and the texture made.
        var warmUp = Stopwatch.StartNew();
        while (player.Frame == 0 && warmUp.Elapsed < TimeSpan.FromSeconds(10)) Paced(scene, warmUp);
        if (player.Error is not null || player.Format is not { } format)
        {
            Console.WriteLine($"video: the clip could not play: {player.Error ?? "no frame within 10 s"}");
            return;
        }

        var frames = seconds * FramesPerSecond;
        var work = new double[frames];
        var late = 0;
        var firstShown = player.Frame;
        var shownLoops = 0L;
        var lastFrame = player.Frame;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var due = TimeSpan.FromSeconds((i + 1.0) / FramesPerSecond);
            work[i] = Paced(scene, clock, due);
            if (clock.Elapsed > due + TimeSpan.FromSeconds(1.0 / FramesPerSecond)) late++;
            if (player.Frame < lastFrame) shownLoops += lastFrame;
            lastFrame = player.Frame;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var shown = shownLoops + player.Frame - firstShown;
        var expected = seconds * format.FrameRate;
        Array.Sort(work);
        Console.WriteLine($"video: {Path.GetFileName(clip)} {format.Width}x{format.Height} at {format.FrameRate:F0} fps, {seconds} s at {FramesPerSecond} game frames a second");
        Console.WriteLine($"clip frames shown: {shown} of {expected:F0} due ({shown / expected:P1})");
        Console.WriteLine($"main-thread frame work: median {work[frames / 2]:F3} ms, p99 {work[frames * 99 / 100]:F3} ms, max {work[^1]:F3} ms");
        Console.WriteLine($"game frames more than one frame late: {late} of {frames}");
        Console.WriteLine($"allocated on the main thread: {(double)bytes / frames:F1} bytes per frame");
    }

    // One frame of the scene, then a wait until the frame's time is up; returns the frame's own work in milliseconds.
    private static double Paced(BusyScene scene, Stopwatch clock, TimeSpan? due = null)
    {
        var start = Stopwatch.GetTimestamp();
        scene.Step();
        var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var until = due ?? clock.Elapsed + TimeSpan.FromSeconds(1.0 / FramesPerSecond);
        while (clock.Elapsed < until) Thread.Sleep(TimeSpan.FromMilliseconds(0.5));
        return work;
    }
}
