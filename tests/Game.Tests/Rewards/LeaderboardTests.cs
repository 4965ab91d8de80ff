/*
 * Seeds players on a loopback backend and checks the ten rows, the winner line and the player's
 * own row after the board has loaded. A load is two requests in sequence, the top ten and then the
 * player's own entry, which is why the tests deliver replies one at a time. Loading is triggered
 * by the login, by GetTopPlayers or by opening the panel.
 */
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class LeaderboardTests
{
    [Fact]
    public async Task Three_entries_fill_the_first_three_rows_the_winner_and_the_own_row()
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync("alice", 30, displayName: "Alice");
        // Seeded without a display name: the row must show an empty name, not the "---" that marks
        // an unfilled row.
        await scene.Backend.SeedAsync("nameless", 20);
        await scene.Backend.SeedAsync(scene.DeviceId, 10, displayName: "Rider");
        scene.Load(withLeaderboard: true);
        var board = scene.Rewards.Leaderboard;

        scene.LogIn();
        scene.Deliver(1);

        string[][] expected = [["1.", "Alice", "30"], ["2.", "", "20"], ["3.", "Rider", "10"]];
        for (var i = 0; i < 10; i++)
        {
            // Rows past the last entry keep their designed text, so with three entries the fourth
            // reads "4.", "---", "-".
            var row = i < 3 ? expected[i] : [(i + 1) + ".", "---", "-"];
            Assert.Equal(row, RowOf(board, i));
        }
        Assert.Equal("Alice", board.WinnerTxt!.Content);
        Assert.Equal(["3.", "Rider", "10"], new[] { board.URankTxt!.Content, board.UNameTxt!.Content, board.UScoreTxt!.Content });
    }

    [Fact]
    public async Task An_empty_board_leaves_every_row_the_winner_line_and_the_own_row_as_designed()
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load(withLeaderboard: true);
        var board = scene.Rewards.Leaderboard;

        scene.LogIn();
        // The player's own read still goes out after the empty top ten.
        scene.Deliver(1);

        // The seeded player has 0 points and still fills no row, so a score of zero does not count
        // as an entry.
        for (var i = 0; i < 10; i++)
            Assert.Equal(new[] { (i + 1) + ".", "---", "-" }, RowOf(board, i));
        Assert.Equal("---", board.WinnerTxt!.Content);
        Assert.Equal(["-", "You", "0"], new[] { board.URankTxt!.Content, board.UNameTxt!.Content, board.UScoreTxt!.Content });
    }

    /// <summary>
    /// The player has earned 40. Reporting 40 takes two requests, a confirmation and a post;
    /// reporting 500 is refused at the first, so no post follows.
    /// </summary>
    [Theory]
    [InlineData(40, 2)]
    [InlineData(500, 1)]
    public async Task The_board_shows_what_the_player_earned_whatever_score_the_game_reports(int reported, int requests)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync("alice", 30, displayName: "Alice");
        await scene.Backend.SeedAsync(scene.DeviceId, 40, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        var sent = BackendSettings.Client.RequestsSent;

        // A score within what was earned is confirmed and then posted (the server keeps its own); one above it is refused.
        scene.Controller.CheckHighScore(reported);
        for (var i = 0; i < requests; i++)
            scene.Deliver(1);
        // Lets anything still outstanding finish before the count, so that an unexpected extra
        // request would show up in the difference.
        scene.Settle();
        Assert.Equal(requests, BackendSettings.Client.RequestsSent - sent);
        scene.Rewards.Leaderboard.GetTopPlayers();
        scene.Deliver(1);
        scene.Deliver(1);

        // The row reads 40 in both cases: the refused 500 leaves no trace on the board.
        Assert.Equal(["1.", "Rider", "40"], RowOf(scene.Rewards.Leaderboard, 0));
        Assert.Equal(["2.", "Alice", "30"], RowOf(scene.Rewards.Leaderboard, 1));
        Assert.Equal("Rider", scene.Rewards.Leaderboard.WinnerTxt!.Content);
    }

    [Fact]
    public async Task Each_opening_of_the_panel_loads_the_board_again_so_the_sats_earned_since_show()
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync("alice", 5, displayName: "Alice");
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load(withLeaderboard: true);
        var board = scene.Rewards.Leaderboard;
        scene.LogIn();
        scene.Deliver(1);
        // Alice's 5 points are on the board by now, but a player without points keeps the designed
        // own row.
        Assert.Equal(["-", "You", "0"], new[] { board.URankTxt!.Content, board.UNameTxt!.Content, board.UScoreTxt!.Content });

        // Seven won levels' sats since the login.
        await scene.Backend.SeedAsync(scene.DeviceId, 7, linkWallet: false);
        scene.Controller.OpenLeaderboardPanel();
        scene.Deliver(1);
        scene.Deliver(1);

        Assert.Equal(["1.", "Rider", "7"], RowOf(board, 0));
        Assert.Equal(["2.", "Alice", "5"], RowOf(board, 1));
        Assert.Equal(["1.", "Rider", "7"], new[] { board.URankTxt.Content, board.UNameTxt.Content, board.UScoreTxt.Content });
        // Seeding adds to the points a player has: Alice's 5 and these 10 make the 15 expected
        // below, which puts her ahead of the 7.
        await scene.Backend.SeedAsync("alice", 10, linkWallet: false);
        // The panel is closed first, so that the next call is a real second opening.
        scene.Controller.LeaderboardPanel!.SetActive(false);
        scene.Controller.OpenLeaderboardPanel();
        scene.Deliver(1);
        scene.Deliver(1);
        Assert.Equal(["1.", "Alice", "15"], RowOf(board, 0));
        Assert.Equal("Alice", board.WinnerTxt!.Content);
    }

    /// <summary>
    /// Rank, name and score sit in three parallel lists, and one index picks the same row in each.
    /// </summary>
    private static string[] RowOf(LeaderboardManager board, int i) => [board.RankTxt[i].Content, board.NameTxt[i].Content, board.ScoreTxt[i].Content];
}
