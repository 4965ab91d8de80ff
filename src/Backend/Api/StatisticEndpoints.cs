/*
 * Maps three player calls: one raises statistics, two read leaderboard pages. Updates are
 * validated in full, then written in one transaction under a lock on the player's row. Both reads
 * take from the player's rate limit first, then check the arguments and query a snapshot, and Page
 * turns the rows into numbered entries.
 */
using Backend.Client;
using Backend.Client.Models;

namespace Backend.Api;

/// <summary>Player statistics and the leaderboards ranked by them.</summary>
internal static class StatisticEndpoints
{
    private const int MaxStatisticsPerUpdate = 25;
    private const int MaxResults = 100;

    public static void MapStatisticEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPlayerCall<UpdatePlayerStatisticsRequest, UpdatePlayerStatisticsResult>(BackendRoutes.UpdatePlayerStatistics, UpdateAsync);
        app.MapPlayerCall<GetLeaderboardRequest, GetLeaderboardResult>(BackendRoutes.GetLeaderboard, GetLeaderboardAsync);
        app.MapPlayerCall<GetLeaderboardAroundPlayerRequest, GetLeaderboardResult>(BackendRoutes.GetLeaderboardAroundPlayer, GetAroundPlayerAsync);
    }

    private static async Task<UpdatePlayerStatisticsResult> UpdateAsync(BackendContext backend, PlayerKey player, UpdatePlayerStatisticsRequest request)
    {
        // A missing list, an empty one, more than 25 entries or a null entry refuses the whole
        // update.
        if (request.Statistics is not { Count: > 0 and <= MaxStatisticsPerUpdate } statistics || statistics.Any(s => s is null))
            throw ApiException.InvalidRequest($"statistics must list 1 to {MaxStatisticsPerUpdate} entries.");
        // Every entry is checked before any is written, so a refused update changes nothing.
        var updates = statistics.Select(s => backend.Statistics.ClientUpdate(s.StatisticName, s.Value)).ToList();
        var now = backend.Now;
        await backend.Database.WriteAsync(async (connection, transaction) =>
        {
            // The player's row orders the raises of one player; the names in order keep the boards' counts taken in one order.
            await PlayerRows.LockAsync(connection, transaction, backend.Database.Dialect, player.Id).ConfigureAwait(false);
            // A name listed twice is not merged: each entry is raised in turn, in request order,
            // because OrderBy is stable.
            foreach (var (name, value) in updates.OrderBy(u => u.Name, StringComparer.Ordinal))
                await StatisticRows.RaiseAsync(connection, transaction, player.Id, name, value, now).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return new UpdatePlayerStatisticsResult();
    }

    private static async Task<GetLeaderboardResult> GetLeaderboardAsync(BackendContext backend, PlayerKey player, GetLeaderboardRequest request)
    {
        // Taken before the arguments are checked, so a refused request also uses up allowance.
        await backend.RateLimits.TakeLeaderboardReadAsync(player.Id).ConfigureAwait(false);
        var name = backend.Statistics.Known(request.StatisticName);
        // Called for its exception only; the count is returned unchanged.
        CheckCount(request.MaxResultsCount);
        if (request.StartPosition < 0)
            throw ApiException.InvalidArgument("startPosition is 0 or more.");
        var rows = await backend.Database.ReadSnapshotAsync((connection, snapshot) =>
            StatisticRows.PageAsync(connection, snapshot, name, request.StartPosition, request.MaxResultsCount)).ConfigureAwait(false);
        return Page(rows, request.StartPosition);
    }

    /// <summary>The entries around the player's own, the player's centred where the board allows; empty while the player has no entry.</summary>
    private static async Task<GetLeaderboardResult> GetAroundPlayerAsync(BackendContext backend, PlayerKey player, GetLeaderboardAroundPlayerRequest request)
    {
        await backend.RateLimits.TakeLeaderboardReadAsync(player.Id).ConfigureAwait(false);
        var name = backend.Statistics.Known(request.StatisticName);
        var count = CheckCount(request.MaxResultsCount);
        // Entry, rank and page are read from the same snapshot, so a raise by another player
        // between the queries can't shift the page away from the rank.
        return await backend.Database.ReadSnapshotAsync(async (connection, snapshot) =>
        {
            if (await StatisticRows.FindAsync(connection, snapshot, player.Id, name).ConfigureAwait(false) is not { } entry)
                return new GetLeaderboardResult();
            var rank = await StatisticRows.RankAsync(connection, snapshot, name, entry).ConfigureAwait(false);
            // Half of the other entries go above the player, rounded down. Rank 10 with count 5
            // starts at 8 and covers 8 to 12; count 4 starts at 9 and covers 9 to 12. Near the top
            // the start stops at 0, so rank 1 with count 5 covers 0 to 4. Near the bottom the
            // start is not moved back, so the page may hold fewer rows than asked for.
            var start = (int)Math.Max(0, rank - (count - 1) / 2);
            return Page(await StatisticRows.PageAsync(connection, snapshot, name, start, count).ConfigureAwait(false), start);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Positions count from 0 and are derived from the row order, so the rows must arrive in board
    /// order and begin at start. Stored values are wider than the reply's int and are clamped:
    /// 3,000,000,000 is shown as 2,147,483,647.
    /// </summary>
    private static GetLeaderboardResult Page(IReadOnlyList<LeaderboardRow> rows, int start) => new()
    {
        Leaderboard = [.. rows.Select((row, index) => new PlayerLeaderboardEntry
        {
            Position = start + index,
            PlayerId = row.PublicId,
            DisplayName = row.DisplayName,
            StatValue = (int)Math.Clamp(row.Value, int.MinValue, int.MaxValue),
        })],
    };

    /// <summary>
    /// Returns the count it was given, so a caller can check and assign in one step; 0 and 101 are
    /// both refused.
    /// </summary>
    private static int CheckCount(int count) =>
        count is >= 1 and <= MaxResults ? count : throw ApiException.InvalidArgument($"maxResultsCount must be 1 to {MaxResults}.");
}
