using Backend.Verification;

namespace Backend.Tests.Fixtures;

/// <summary>
/// What servers' verification queues made of the credits they took, in the order they said so: a test waits here for
/// the outcomes it expects instead of guessing how long verification takes. Waits give up after <see cref="Bound"/>.
/// </summary>
internal sealed class Settlements : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly List<VerificationOutcome> outcomes = [];
    private readonly List<(Func<IReadOnlyList<VerificationOutcome>, bool> Done, TaskCompletionSource Signal)> waiters = [];
    private readonly List<VerificationQueue> sources = [];
    private readonly (VerificationQueue Queue, Action<VerificationOutcome> Note)[] subscriptions;

    public Settlements(params VerificationQueue[] queues)
    {
        subscriptions = [.. queues.Select(queue => (queue, (Action<VerificationOutcome>)(outcome => Note(queue, outcome))))];
        foreach (var (queue, note) in subscriptions)
            queue.Settled += note;
    }

    /// <summary>How many of the outcomes came from <paramref name="queue"/>.</summary>
    public int CountFrom(VerificationQueue queue)
    {
        lock (outcomes)
            return sources.Count(s => s == queue);
    }

    public IReadOnlyList<VerificationOutcome> All
    {
        get
        {
            lock (outcomes)
                return [.. outcomes];
        }
    }

    /// <summary>Waits until <paramref name="count"/> outcomes of <paramref name="state"/> (any state when null) have come.</summary>
    public Task<IReadOnlyList<VerificationOutcome>> WaitForAsync(int count, string? state = null) =>
        WaitUntilAsync(seen => seen.Count(o => state is null || o.State == state) >= count);

    public async Task<IReadOnlyList<VerificationOutcome>> WaitUntilAsync(Func<IReadOnlyList<VerificationOutcome>, bool> done)
    {
        var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (outcomes)
        {
            if (done(outcomes))
                return [.. outcomes];
            waiters.Add((done, signal));
        }
        try
        {
            await signal.Task.WaitAsync(Bound);
        }
        catch (TimeoutException)
        {
            var came = All;
            Assert.Fail($"The awaited outcomes did not come within {Bound.TotalSeconds} s; {came.Count} came, the last: {string.Join(", ", came.TakeLast(5))}");
        }
        return All;
    }

    public void Dispose()
    {
        foreach (var (queue, note) in subscriptions)
            queue.Settled -= note;
    }

    private void Note(VerificationQueue queue, VerificationOutcome outcome)
    {
        lock (outcomes)
        {
            outcomes.Add(outcome);
            sources.Add(queue);
            foreach (var waiter in waiters.Where(w => w.Done(outcomes)).ToList())
            {
                waiters.Remove(waiter);
                waiter.Signal.TrySetResult();
            }
        }
    }
}
