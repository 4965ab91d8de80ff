/*
 * Follows credits from CreditLevelWin through the outbox to a real backend behind a proxy that can
 * drop connections or script errors. Most tests seed the player, log in, take the tickets the
 * recorded wins were played under, then queue the wins and step frames until the outbox reaches
 * the expected state. They compare what the proxy received with what the backend holds, since one
 * credit may be sent twice but must count once. The last test has no reachable server and looks at
 * what the outbox keeps on disk.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>A won level's credit on its way to the verified-credit functions: through outages, restarts and refusals.</summary>
public sealed class CreditOutboxTests
{
    /// <summary>
    /// Sends dropped by an outage are not counted, as the proxy aborts them unread: an outage alone
    /// gives 1 request. A kill gives 2, the one sent before the restart and the one the restarted
    /// game repeats from its stored outbox.
    /// </summary>
    [Theory]
    // down during the win, killed before the answer, "addPoint" requests that reach the server
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 2)]
    public async Task A_won_level_is_credited_once_through_an_outage_a_game_killed_before_the_answer_or_both(
        bool downDuringWin, bool killedBeforeAnswer, int requestsReceived)
    {
        await using var scene = await RewardsScene.StartAsync(flaky: true, wins: [(0, 0)]);
        var proxy = scene.Flaky!;
        var win = scene.Wins[0];
        await scene.Backend.SeedAsync(scene.DeviceId, 5, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        TakeTicketsOf(scene, win);

        proxy.Down = downDuringWin;
        scene.Controller.CreditLevelWin(win.Base64);
        if (downDuringWin)
        {
            // Waiting for a second failure shows that the outbox tries again by itself and still
            // holds the credit after each miss.
            scene.StepUntil(() => scene.Controller.Outbox.Retry.Failures >= 2, "two sends to fail");
            Assert.Equal((1, "+1 on the way"), (scene.Controller.Outbox.Count, scene.Rewards.Header!.MenuPendingTxt!.Content));
            Assert.Empty(proxy.CreditRequests);
            proxy.Down = false;
        }
        if (killedBeforeAnswer)
        {
            // The restart has to come after the request reached the proxy but before the game
            // handled the answer; the proxy forwards it to the backend even though its sender is
            // gone.
            scene.StepUntil(() => proxy.CreditRequests.Count == 1, "the credit to reach the server");
            scene.Restart();
            scene.Load();
            // Checked before the login, so the entry can only have come from what the earlier game
            // stored.
            Assert.Equal(1, scene.Controller.Outbox.Count);
            scene.LogIn();
        }
        // Both conditions are needed: the credit must have left the outbox and also be counted as
        // pending, not just dropped.
        scene.StepUntil(() => scene.Controller.Outbox.Count == 0 && scene.Controller.Pending.Count == 1, "the credit to land");
        scene.Host.Step();

        // Equal identities show that the repeat carried the same replay, which lets the server
        // recognise it as one credit.
        Assert.Equal(Enumerable.Repeat(win.Identity, requestsReceived), proxy.CreditRequests);
        // One credit on the server, waiting: on its clock the level's play time has not passed since the ticket was handed out.
        Assert.Equal((1, 5), (await scene.Backend.PendingAsync(scene.DeviceId), await scene.Backend.PointsAsync(scene.DeviceId)));
        var header = scene.Rewards.Header!;
        Assert.Equal(("5 sats", "+1 pending"), (header.MenuSatValueTxt!.Content, header.MenuPendingTxt!.Content));
        // The seeded 5 sats plus this win make 6; only then does the pending line go away.
        await scene.VerifyAsync(6, win);
        scene.Host.Step();
        Assert.Equal(("6 sats", false), (header.MenuSatValueTxt.Content, header.MenuPendingTxt.GameObject.ActiveSelf));
        Assert.Equal((0, 6), (await scene.Backend.PendingAsync(scene.DeviceId), await scene.Backend.PointsAsync(scene.DeviceId)));
    }

    /// <summary>
    /// Each case expects its own notice: update_required asks for a newer build, invalid_replay
    /// says the credit was refused.
    /// </summary>
    [Theory]
    [InlineData("a replay of another build", "update_required", PlayfabGameController.UpdateRequiredText)]
    [InlineData("a ticket the server never handed out", "invalid_replay", PlayfabGameController.CreditRefusedText)]
    public async Task A_refused_credit_leaves_the_outbox_with_its_line_and_the_credits_around_it_land_one_at_a_time_in_order(
        string refused, string code, string line)
    {
        await using var scene = await RewardsScene.StartAsync(flaky: true, wins: [(0, 0), (1, 1), (2, 2)]);
        var proxy = scene.Flaky!;
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        TakeTicketsOf(scene, [.. scene.Wins]);
        // The refused credit goes in the middle, so the test shows both that the one before it is
        // unaffected and that the one after it is not held up.
        var (first, middle, last) = (scene.Wins[0], scene.Wins[1], scene.Wins[2]);
        // The second level's play as an out-of-date game would send it, or claimed under a ticket of its own making.
        var bad = code == "update_required"
            ? middle.Claiming(header => header with { Build = new string('f', 64) })
            : middle.Claiming(header => header with { AttemptId = "never-handed-out-00000" });
        var log = new List<string>();
        // The sink is shared by the process, so the finally block puts the previous one back even
        // when the wait fails.
        var previous = Log.SetSink((_, text) => log.Add(text));
        try
        {
            foreach (var win in new[] { first, bad, last }) scene.Controller.CreditLevelWin(win.Base64);
            scene.StepUntil(() => scene.Controller.Outbox.Count == 0, "every credit to be answered");
        }
        finally
        {
            Log.SetSink(previous);
        }

        // Three requests for three wins: a refusal is final and the bad credit is not sent again.
        Assert.Equal(new[] { first, bad, last }.Select(win => win.Identity), proxy.CreditRequests);
        // A peak of 1 means the game waits for each answer before it sends the next credit, which
        // is what keeps them in order.
        Assert.Equal(1, proxy.MostCreditsAtOnce);
        Assert.Equal(line, scene.Controller.ErrorMsg!.Content);
        Assert.True(scene.Controller.NoticeMsg!.ActiveSelf, refused);
        Assert.Contains(log, text => text.StartsWith($"A won level's credit was refused ({code}): ", StringComparison.Ordinal));
        // The stored copy must be empty too, or a restart would send the refused credit again.
        Assert.Equal("[]", Preferences.GetString(CreditOutbox.PreferencesKey));
        // The server credits a level only after the last one it credited: both sats come only when they came in order.
        await scene.VerifyAsync(2, first, last);
        Assert.Equal(0, await scene.Backend.PendingAsync(scene.DeviceId));
    }

    [Fact]
    public async Task A_503_with_retry_after_is_sent_again_once_the_wait_it_asked_for_has_passed()
    {
        await using var scene = await RewardsScene.StartAsync(flaky: true, wins: [(0, 0)]);
        var proxy = scene.Flaky!;
        var win = scene.Wins[0];
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        TakeTicketsOf(scene, win);
        proxy.FailCredits(503, "queue_full", TimeSpan.FromSeconds(3));

        scene.Controller.CreditLevelWin(win.Base64);
        Assert.True(scene.RunUntilSent(1f));
        scene.Deliver(1);
        var waited = 0;
        // Counts frames until the client sends another request. The limit of 600 ends the loop if
        // none goes out, and the range check below then judges the count.
        for (var sent = BackendSettings.Client.RequestsSent; BackendSettings.Client.RequestsSent == sent && waited < 600; waited++) scene.Host.Step();
        scene.Deliver(1);

        // At least the 3 s asked for, and at most a tenth more drawn on top so that refused clients come back apart.
        Assert.InRange(waited * scene.Host.FrameTime, 3f, 3.3f + 2 * scene.Host.FrameTime);
        // Both sends reached the proxy: the first met the scripted 503, the second found the
        // script used up and was forwarded.
        Assert.Equal([win.Identity, win.Identity], proxy.CreditRequests);
        Assert.Equal((0, 1), (scene.Controller.Outbox.Count, await scene.Backend.PendingAsync(scene.DeviceId)));
        await scene.VerifyAsync(1, win);
    }

    [Fact]
    public async Task A_credit_the_server_answers_with_a_lost_session_logs_the_game_in_again_and_then_lands()
    {
        await using var scene = await RewardsScene.StartAsync(flaky: true, wins: [(0, 0)]);
        var proxy = scene.Flaky!;
        var win = scene.Wins[0];
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        TakeTicketsOf(scene, win);
        // One scripted answer is enough: the resend after the new login goes through to the
        // backend.
        proxy.FailCredits(401, "invalid_session");

        scene.Controller.CreditLevelWin(win.Base64);
        scene.StepUntil(() => scene.Controller.Outbox.Count == 0, "the credit to land");

        // One login is the scene's own, the other follows the 401. The player sees no notice, as
        // the game recovers by itself.
        Assert.Equal(2, proxy.Logins);
        Assert.Equal([win.Identity, win.Identity], proxy.CreditRequests);
        Assert.False(scene.Controller.NoticeMsg!.ActiveSelf);
        await scene.VerifyAsync(1, win);
    }

    [Fact]
    public async Task A_full_outbox_keeps_nothing_more_and_says_so_and_what_it_holds_is_on_disk_before_the_next_frame()
    {
        // Nothing listens on port 9: the game never logs in, so nothing leaves the outbox.
        await using var scene = await RewardsScene.StartAsync("http://127.0.0.1:9/", wins: [(0, 0)]);
        scene.Load();
        scene.Host.Step();
        // The one play under tickets of its own, so that every credit is another.
        var replays = Enumerable.Range(0, CreditOutbox.Capacity + 1)
            .Select(i => scene.Wins[0].Claiming(header => header with { AttemptId = "ticket-" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) }).Base64)
            .ToArray();

        foreach (var replay in replays) scene.Controller.CreditLevelWin(replay);

        // One credit more than the capacity was offered. The newest is turned away and the older
        // ones stay, as the comparison with the stored entries shows.
        Assert.Equal(CreditOutbox.Capacity, scene.Controller.Outbox.Count);
        Assert.Equal(PlayfabGameController.OutboxFullText, scene.Controller.ErrorMsg!.Content);
        Assert.True(scene.Controller.NoticeMsg!.ActiveSelf);
        // Opens the store from its folder instead of asking the running game's preferences, and no
        // frame has run since the credits were queued, so a write put off to the next frame would
        // fail here.
        var onDisk = PreferencesStore.InFolder(scene.Host.World.DataFolder);
        Assert.True(JsonRecords.TryRead<List<CreditOutbox.Entry>>(onDisk.GetString(CreditOutbox.PreferencesKey), out var stored));
        Assert.Equal(replays[..CreditOutbox.Capacity], stored.Select(entry => entry.replay));
        // A new outbox reads the stored entries back and must give the same attempt ids in the
        // same order, from ticket-00 on.
        Assert.Equal(replays[..CreditOutbox.Capacity].Select((_, i) => "ticket-" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)),
            new CreditOutbox().AttemptIds);
    }

    // The game hands out its tickets as its levels spawn: the wins were played under its first ones, in order.
    private static void TakeTicketsOf(RewardsScene scene, params RecordedWin[] wins)
    {
        // The order of wins matters: each ticket taken must match the win's attempt id, so a test
        // passes its wins in the order they were recorded.
        foreach (var win in wins)
        {
            Assert.True(scene.Controller.Tickets.TryTake(out var ticket));
            Assert.Equal(win.Header.AttemptId, ticket.Id);
        }
    }
}
