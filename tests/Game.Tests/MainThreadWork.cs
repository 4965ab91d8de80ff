using System.Diagnostics;
using Engine;

namespace Game.Tests;

/// <summary>Waiting for the work that other threads (HTTP replies, listeners) post to a headless world's main thread.</summary>
public static class MainThreadWork
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>Blocks, without running a frame, until <paramref name="count"/> pieces of work are queued; throws after <see cref="Timeout"/>.</summary>
    public static void WaitFor(HeadlessHost host, int count)
    {
        var clock = Stopwatch.StartNew();
        while (host.World.MainThread.Pending < count)
        {
            if (clock.Elapsed > Timeout) throw new TimeoutException($"{host.World.MainThread.Pending} of {count} replies arrived.");
            Thread.Sleep(1);
        }
    }
}
