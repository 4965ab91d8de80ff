using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>A server process killed with SIGKILL under load keeps every credit it acknowledged, and the next server settles them.</summary>
public sealed class CrashTests
{
    private const int Players = 16;

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Acknowledged_credits_survive_a_kill_and_the_ledger_still_matches(Store store)
    {
        TestPostgres.SkipUnavailable(store);
        var storeArgument = store == Store.Postgres
            ? "--Backend:PostgresConnectionString=" + await Stores.NewPostgresSchemaAsync()
            : "--Backend:DatabasePath=" + Stores.NewSqlitePath();

        var acknowledged = new int[Players];
        var sent = new int[Players];
        var total = 0;
        var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (var child = await ServerProgram.StartAsync(storeArgument, "--Backend:VerifierPath=" + TestBackend.StandInPath, "--Backend:VerifierWorkers=4",
            "--Backend:VerifierTimeout=00:00:01"))
        {
            var players = new TestPlayer[Players];
            for (var i = 0; i < Players; i++)
                players[i] = await child.LoginAsync("crash-" + i);

            using var stop = new CancellationTokenSource();
            // One stream a player, so each player's levels are stored in the order they were won.
            var load = Enumerable.Range(0, Players).Select(index => Task.Run(async () =>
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
                            if (Interlocked.Increment(ref total) == 1000)
                                loaded.TrySetResult();
                        }
                    }
                    catch (BackendFailure)
                    {
                        return; // the server is gone
                    }
                }
            })).ToArray();

            // Bounded: a server that stops acknowledging fails the test instead of hanging it.
            await loaded.Task.WaitAsync(TimeSpan.FromSeconds(60));
            child.Kill();
            await stop.CancelAsync();
            await Task.WhenAll(load);
        }

        // The killed server paced credits by the real clock. The next one's clock stands past the leases the killed one
        // held on the credits its workers had, so it takes them over.
        await using var restarted = await TestBackend.StartAsync(store, o => (store == Store.Postgres
            ? o with { PostgresConnectionString = storeArgument.Split('=', 2)[1] }
            : o with { DatabasePath = storeArgument.Split('=', 2)[1] }) with
        {
            TitleId = ServerProgram.TitleId,
            CustomIdSecret = TestBackend.CustomIdSecret,
            CreditBurst = 100_000_000,
            CreditRefillPerMinute = 100_000_000,
        });
        using var settlements = restarted.WatchSettlements();
        restarted.Clock.Advance(DateTimeOffset.UtcNow - restarted.Clock.GetUtcNow() + TimeSpan.FromMinutes(10));
        for (var seen = 0; (await restarted.ReplayCreditsAsync()).Any(c => c.State == "pending"); seen++)
            await settlements.WaitForAsync(seen + 1);
        var credits = await restarted.ReplayCreditsAsync();
        for (var i = 0; i < Players; i++)
        {
            var books = await restarted.BooksAsync("crash-" + i);
            Assert.True(books.Balanced, $"player {i}: {books}");
            Assert.InRange(books.Pt, acknowledged[i], sent[i]);
            Assert.Equal(books.Pt, credits.Count(c => c.Player == restarted.HashOf("crash-" + i) && c.State == "verified"));
        }
        Assert.All(credits, c => Assert.Equal("verified", c.State));
    }
}
