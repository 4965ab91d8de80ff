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

        CreditLoad load;
        using (var child = await ServerProgram.StartAsync(storeArgument, "--Backend:VerifierPath=" + TestBackend.StandInPath, "--Backend:VerifierWorkers=4",
            "--Backend:VerifierTimeout=00:00:01"))
        {
            var players = new TestPlayer[Players];
            for (var i = 0; i < Players; i++)
                players[i] = await child.LoginAsync("crash-" + i);

            load = new CreditLoad(players, goOnAfterFailure: false);
            await load.AcknowledgedAsync(1000, TimeSpan.FromSeconds(60));
            child.Kill();
            await load.StopAsync();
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
        await load.AssertSettledAsync(restarted);
    }
}
