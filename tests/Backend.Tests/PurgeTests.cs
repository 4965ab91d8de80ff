using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>Sessions and player events stop growing: expired sessions and old events are purged, and each player's events are capped.</summary>
public sealed class PurgeTests
{
    private const int Players = 3;
    private const int Rounds = 8;
    private const int EventsPerRound = 4;

    public static TheoryData<Store, int, int> Soaks()
    {
        // events kept per player, the events each player holds once the counts level off
        var soaks = new TheoryData<Store, int, int>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            soaks.Add(store, 100, 2 * EventsPerRound); // the retention binds: events of the last hour (two rounds) stay
            soaks.Add(store, 5, 5); // the cap binds
        }
        return soaks;
    }

    [SkippableTheory, MemberData(nameof(Soaks))]
    public async Task Under_steady_play_the_session_and_event_counts_level_off(Store store, int cap, int eventsKept)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with
        {
            SessionLifetime = TimeSpan.FromHours(1),
            PlayerEventRetention = TimeSpan.FromHours(1),
            MaxPlayerEventsPerPlayer = cap,
        });
        var counts = new List<(long Sessions, long Events)>();
        for (var round = 0; round < Rounds; round++)
        {
            for (var p = 0; p < Players; p++)
            {
                var player = await backend.LoginAsync("soak-" + p);
                for (var e = 0; e < EventsPerRound; e++)
                    await player.CallAsync("getPoints", playerEvent: true);
            }
            backend.Clock.Advance(TimeSpan.FromMinutes(30));
            await backend.Purge.RunRoundAsync();
            counts.Add(await backend.ReadAsync(async connection => (
                await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions"),
                await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM player_events"))));
        }

        // Only the last round's sessions are live; older ones expired and went. Rows made keep growing; rows kept do not.
        Assert.All(counts.Skip(2), c => Assert.Equal((Players, (long)Players * eventsKept), c));
    }
}
