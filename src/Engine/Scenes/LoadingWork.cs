namespace Engine;

/// <summary>
/// A piece of work a scene needs before it is built (sounds decoded, a server started), running on any
/// thread. Its progress goes from 0 to 1; once it has ended, done or failed, it counts as complete, so a
/// failure never holds the game at its loading screen: the scene that needed it copes without it.
/// </summary>
public sealed class LoadingWork
{
    private const int Running = 0;
    private const int Succeeded = 1;
    private const int Faulted = 2;
    private const float RunningCeiling = 0.99f;

    private int _progressBits;
    private int _state;

    public LoadingWork(string name) => Name = name;

    public string Name { get; }

    /// <summary>Below 1 while the work runs, whatever it has reported; exactly 1 once it has ended.</summary>
    public float Progress => IsDone ? 1f : Math.Min(RunningCeiling, BitConverter.Int32BitsToSingle(Volatile.Read(ref _progressBits)));

    /// <summary>True once the work has ended, successfully or not.</summary>
    public bool IsDone => Volatile.Read(ref _state) != Running;

    public bool Failed => Volatile.Read(ref _state) == Faulted;

    /// <summary>Why the work failed; null while it runs or when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>Moves the progress on; values outside 0..1 are clamped and a value below the last one is ignored.</summary>
    public void Report(float progress)
    {
        var value = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        int seen;
        do
        {
            seen = Volatile.Read(ref _progressBits);
            if (value <= BitConverter.Int32BitsToSingle(seen)) return;
        }
        while (Interlocked.CompareExchange(ref _progressBits, BitConverter.SingleToInt32Bits(value), seen) != seen);
    }

    public void Complete() => Interlocked.CompareExchange(ref _state, Succeeded, Running);

    public void Fail(string error)
    {
        Error = error;
        Interlocked.CompareExchange(ref _state, Faulted, Running);
    }

    /// <summary>Work that ends when <paramref name="task"/> does, failing with its exception's message.</summary>
    public static LoadingWork Track(string name, Task task)
    {
        var work = new LoadingWork(name);
        task.ContinueWith(static (finished, state) =>
        {
            var tracked = (LoadingWork)state!;
            if (finished.IsCompletedSuccessfully) tracked.Complete();
            else tracked.Fail(finished.Exception?.GetBaseException().Message ?? "cancelled");
        }, work, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return work;
    }

    /// <summary>The mean progress of <paramref name="works"/>: exactly 1 when all have ended, or when there are none.</summary>
    public static float MeanProgress(IReadOnlyList<LoadingWork> works)
    {
        if (works.Count == 0) return 1f;
        var sum = 0f;
        for (var i = 0; i < works.Count; i++) sum += works[i].Progress;
        return sum / works.Count;
    }
}
