using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work finished on other threads (HTTP replies, servers) is posted here and run on the main thread,
/// once per frame, in the order it was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    /// <summary>Runs the work that was posted before this call began; later posts wait for the next frame.</summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "main-thread work");
            }
        }
    }
}
