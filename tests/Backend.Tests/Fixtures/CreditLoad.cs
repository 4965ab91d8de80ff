namespace Backend.Tests.Fixtures;

/// <summary>
/// Players winning levels as fast as the server answers: one stream a player, so each player's levels are sent in
/// the order they were won, each with its replay under a fresh attempt ticket. Counts per player the credits sent and
/// those the server acknowledged ("pending"), and signals when a given number of acknowledgements has come.
/// </summary>
internal sealed class CreditLoad
{
    private readonly TestPlayer[] players;
    private readonly int[] sent;
    private readonly int[] acknowledged;
    private readonly CancellationTokenSource stop = new();
    private readonly List<(int Total, TaskCompletionSource Reached)> waits = [];
    private readonly Task[] streams;
    private int total;
    private int failures;

    /// <param name="goOnAfterFailure">Whether a player keeps playing after a refused or broken call (behind a load balancer), or stops (its server is gone).</param>
    public CreditLoad(IReadOnlyList<TestPlayer> players, bool goOnAfterFailure)
    {
        this.players = [.. players];
        sent = new int[players.Count];
        acknowledged = new int[players.Count];
        streams = Enumerable.Range(0, players.Count).Select(i => Task.Run(() => PlayAsync(i, goOnAfterFailure))).ToArray();
    }

    public IReadOnlyList<int> Sent => sent;

    public IReadOnlyList<int> Acknowledged => acknowledged;

    /// <summary>Calls refused or broken, over all players.</summary>
    public int Failures => Volatile.Read(ref failures);

    /// <summary>Waits until <paramref name="more"/> acknowledgements have come after those so far; bounded, so a server that stops acknowledging fails the test instead of hanging it.</summary>
    public Task AcknowledgedAsync(int more, TimeSpan timeout)
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waits)
            waits.Add((Volatile.Read(ref total) + more, reached));
        return reached.Task.WaitAsync(timeout);
    }

    public async Task StopAsync()
    {
        await stop.CancelAsync();
        await Task.WhenAll(streams);
    }

    /// <summary>
    /// On a server started on the same store after the load: settles every credit still pending (its clock stands past
    /// the leases of the servers before it), then checks that each player's books balance and that they hold every
    /// acknowledged credit and none that was never sent.
    /// </summary>
    public async Task AssertSettledAsync(TestBackend restarted)
    {
        using var settlements = restarted.WatchSettlements();
        restarted.Clock.Advance(DateTimeOffset.UtcNow - restarted.Clock.GetUtcNow() + TimeSpan.FromMinutes(10));
        for (var seen = 0; (await restarted.ReplayCreditsAsync()).Any(c => c.State == "pending"); seen++)
            await settlements.WaitForAsync(seen + 1);
        var credits = await restarted.ReplayCreditsAsync();
        for (var i = 0; i < players.Length; i++)
        {
            var books = await restarted.BooksAsync(players[i].CustomId);
            Assert.True(books.Balanced, $"player {i}: {books}");
            Assert.InRange(books.Pt, acknowledged[i], sent[i]);
            Assert.Equal(books.Pt, credits.Count(c => c.Player == restarted.HashOf(players[i].CustomId) && c.State == "verified"));
        }
        Assert.All(credits, c => Assert.Equal("verified", c.State));
    }

    private async Task PlayAsync(int index, bool goOnAfterFailure)
    {
        var level = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                foreach (var ticket in await players[index].TicketsAsync())
                {
                    Interlocked.Increment(ref sent[index]);
                    Assert.Equal("pending", (await players[index].SendAsync(Attempts.Replay(ticket, level++, ticks: 1))).Data);
                    Interlocked.Increment(ref acknowledged[index]);
                    Acknowledge();
                }
            }
            catch (BackendFailure)
            {
                Interlocked.Increment(ref failures);
                // Sent into an instance that died: behind a load balancer the next call goes to one that lives.
                if (!goOnAfterFailure)
                    return;
            }
        }
    }

    private void Acknowledge()
    {
        var now = Interlocked.Increment(ref total);
        lock (waits)
        {
            foreach (var (target, reached) in waits)
            {
                if (now >= target)
                    reached.TrySetResult();
            }
        }
    }
}
