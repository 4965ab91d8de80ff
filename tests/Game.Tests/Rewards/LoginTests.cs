/*
 * Runs the rewards controller's login against a real loopback backend and checks the balances, the
 * loading overlay, the retry countdown, the name dialog and the log lines that follow.
 * RewardsScene holds replies back until a frame is stepped, so each test loads the scene, steps
 * once to send the login and then delivers a known number of replies. A wrong count either times
 * out or leaves replies for a later frame. Request counts are read from the shared backend client,
 * before and after the action under test.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class LoginTests
{
    /// <summary>
    /// Seeding grants 170 sats and withdraws 50, which leaves 120. The login shows 50 withdrawn in
    /// both rows, because the server answered before the clock could move; only the day check that
    /// follows can turn the 50 into 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 50)]
    public async Task Login_loads_both_balances_and_a_new_cash_out_day_clears_the_withdrawn_count(bool dayChangesAfterLogin, int redeemedAfterDayCheck)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, balance: 120, withdrawnToday: 50);
        scene.Load();

        scene.Host.Step();
        // The login reply is waiting: a day change now falls between the login and the day check it starts.
        scene.WaitForReplies(1);
        if (dayChangesAfterLogin) scene.Backend.Clock.AdvanceToNextDay();
        scene.Host.Step();
        Assert.Equal((120, 50), (scene.Controller.Totalsats, scene.Controller.satsRedeemed));
        Assert.False(scene.Controller.loding_canva!.ActiveSelf);
        scene.Deliver(RewardsScene.LoginFollowUps);

        Assert.Equal((120, redeemedAfterDayCheck), (scene.Controller.Totalsats, scene.Controller.satsRedeemed));
    }

    [Fact]
    public async Task A_failed_login_keeps_the_loading_overlay_and_a_zero_balance()
    {
        // Nothing listens on port 9 of the loopback address.
        await using var scene = await RewardsScene.StartAsync("http://127.0.0.1:9/");
        scene.Load();

        scene.Host.Step();
        scene.Deliver(1);
        // Settle fails if a request goes out during its 20 frames, so the first retry must still
        // be waiting when the overlay is checked.
        scene.Settle();

        Assert.True(scene.Controller.loding_canva!.ActiveSelf);
        Assert.Equal("0 sats", scene.Controller.RedeemSatsTxt!.Content);
        Assert.Equal((0, 0), (scene.Controller.Totalsats, scene.Controller.satsRedeemed));
    }

    [Fact]
    public async Task A_server_down_at_start_is_tried_again_with_a_countdown_on_the_overlay_until_it_answers_and_the_balances_load()
    {
        await using var scene = await RewardsScene.StartAsync(flaky: true);
        await scene.Backend.SeedAsync(scene.DeviceId, balance: 12, withdrawnToday: 3, displayName: "Rider");
        var server = scene.Flaky!;
        server.Down = true;
        scene.Load();
        var overlay = scene.Controller.loding_canva!;
        var hint = scene.Controller.LoadingHintTxt!;
        scene.Host.Step();
        scene.Deliver(1);

        // The first wait lasts one to two seconds, the second two to four: each is counted down a second at a time.
        var seen = new List<string>();
        foreach (var longest in new[] { 2, 4 })
        {
            // The first retry still meets a server that is down, which starts the longer wait; the
            // second retry gets through.
            Assert.True(overlay.ActiveSelf);
            // The server comes back while the second wait runs.
            if (longest == 4) server.Down = false;
            var lines = new List<string> { hint.Content };
            // The count is taken before any frame runs, so the loop ends on the frame that sends
            // the retry. The limit of 300 frames keeps a retry that never comes from hanging the
            // test.
            var sent = BackendSettings.Client.RequestsSent;
            for (var frame = 0; frame < 300 && BackendSettings.Client.RequestsSent == sent; frame++)
            {
                scene.Host.Step();
                // Only changes are kept, so a second that lasts many frames adds one line.
                if (hint.Content != lines[^1]) lines.Add(hint.Content);
            }
            var first = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[0], @"retrying in (\d+) s").Groups[1].Value);
            Assert.InRange(first, longest / 2, longest);
            // If the first line says 3 s, the expected lines are the retry texts for 3, 2 and 1,
            // followed by the plain loading text once the login is on its way again.
            Assert.Equal([.. Enumerable.Range(1, first).Reverse().Select(scene.Controller.RetryText), PlayfabGameController.LoadingText], lines);
            seen.AddRange(lines);
            // Hands over the retry's answer: a failure in the first pass, whose new countdown the
            // next pass reads, and a success in the second.
            scene.Deliver(1);
        }

        Assert.Contains("Can't reach the game server,\nretrying in 1 s\u2026", seen);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(PlayfabGameController.LoadingText, hint.Content);
        // Three logins were sent, but two of them met the server while it was down, so only one
        // may have reached it.
        Assert.Equal(1, server.Logins);
        scene.Deliver(RewardsScene.LoginFollowUps);
        Assert.Equal((12, 3), (scene.Controller.Totalsats, scene.Controller.satsRedeemed));
        Assert.Equal(0, scene.Controller.LoginRetry.Failures);
    }

    /// <summary>
    /// With a null name, SeedAsync creates the account but skips the name update, so the account
    /// has no display name.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Rider", false)]
    public async Task The_name_panel_opens_only_for_an_account_without_a_display_name(string? displayName, bool panelShown)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, balance: 0, displayName: displayName);
        scene.Load();

        scene.LogIn();

        Assert.Equal(panelShown, scene.Controller.UserNamePanel!.ActiveSelf);
    }

    /// <summary>
    /// The flag tells whether a request goes out. Empty and blank text is refused without one,
    /// while the other rows get their line from a reply. The name "taken name" clashes with the
    /// seeded "Taken Name", so a difference in case does not make a name free.
    /// </summary>
    public static TheoryData<string, string, bool> Names => new()
    {
        { "", NameDialog.EmptyText, false },
        { "   ", NameDialog.EmptyText, false },
        { "taken name", NameDialog.TakenText, true },
        { "x", "A display name has at least 3 characters.", true },
        { new string('n', 26), "A display name has at most 25 characters.", true },
        { "<script>", "A display name may hold only letters A-Z, digits, spaces and the characters _ - .", true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_refused_name_shows_the_line_of_its_case_and_keeps_the_dialog_open(string typed, string line, bool sent)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync("someone-else", balance: 0, displayName: "Taken Name");
        scene.Load();
        scene.LogIn();
        var dialog = scene.Controller.UserNamePanel!.GetComponent<NameDialog>()!;
        // Read after the login has finished, so that only the dialog's own request can raise the
        // count.
        var requests = BackendSettings.Client.RequestsSent;

        dialog.Field!.Text = typed;
        dialog.Confirm();
        // Waiting for a reply when nothing was sent would run into the timeout, so the blank rows
        // skip this.
        if (sent) scene.Deliver(1);

        Assert.Equal(sent ? requests + 1 : requests, BackendSettings.Client.RequestsSent);
        Assert.Equal(line, dialog.Notice!.Content);
        Assert.True(scene.Controller.UserNamePanel.ActiveSelf);
        Assert.Equal("", scene.Controller.displayName);
    }

    /// <summary>Enter confirms whether the field still has the keyboard or has given it up; the name is sent once.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Enter_saves_the_name_without_its_outer_spaces_and_closes_the_dialog(bool fieldFocused)
    {
        // No player is seeded, so the login creates an account without a name and the dialog opens
        // by itself.
        await using var scene = await RewardsScene.StartAsync();
        scene.Load();
        scene.LogIn();
        var dialog = scene.Controller.UserNamePanel!.GetComponent<NameDialog>()!;
        Assert.True(dialog.GameObject.ActiveSelf);
        dialog.Field!.ActivateInputField();
        scene.Host.Input.Type("  Fresh Name ");
        scene.Host.Step();
        if (!fieldFocused) dialog.Field.DeactivateInputField();
        var requests = BackendSettings.Client.RequestsSent;

        // Enter stays down for two frames while the count may rise by only one, so a held key must
        // not send the name again.
        scene.Host.Input.HoldKey(Key.Enter);
        scene.Host.Step();
        scene.Host.Step();
        scene.Host.Input.ReleaseKey(Key.Enter);
        Assert.Equal(requests + 1, BackendSettings.Client.RequestsSent);
        scene.Deliver(1);

        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal("Fresh Name", scene.Controller.displayName);
        Assert.Equal("", dialog.Notice!.Content);
    }

    [Fact]
    public async Task A_second_controller_from_a_later_scene_load_leaves_the_first_and_the_introduction_shows_once()
    {
        await using var scene = await RewardsScene.StartAsync();
        var first = scene.Load();
        Assert.True(first.Controller.EarnSatPanel!.ActiveSelf);
        // Closed by hand, so that a second load which opened the introduction again would be
        // noticed below.
        first.Controller.EarnSatPanel.SetActive(false);
        scene.LogIn();

        var second = scene.Load();
        // Settle also shows that the second controller sends no login of its own.
        scene.Settle();

        Assert.Same(first.Controller, PlayfabGameController.Instance);
        Assert.False(first.Controller.IsDestroyed);
        Assert.True(second.Controller.IsDestroyed);
        Assert.False(first.Controller.EarnSatPanel.ActiveSelf);
        Assert.True(PlayfabGameController.EarnSatBool);
    }

    [Fact]
    public async Task The_bare_login_writes_its_outcome_to_the_log()
    {
        await using var scene = await RewardsScene.StartAsync();
        var lines = new List<string>();
        // The sink and the enabled flag are static and outlive this test, so both are kept here
        // and put back in the finally block even when a step throws.
        var previous = Log.SetSink((_, line) => lines.Add(line));
        var wasEnabled = Log.Enabled;
        Log.Enabled = true;
        try
        {
            // The backend controller sets the client's title; this login relies on it.
            BackendSettings.Client.TitleId = LoopbackBackend.TitleId;
            var manager = new GameObject("PlayfabManager").AddComponent<PlayfabManager>();
            scene.Host.Step();
            scene.Deliver(1);
            // Connecting again to an address where nothing listens makes the second login fail,
            // which produces the network_error line.
            BackendSettings.BaseUrl = "http://127.0.0.1:9/";
            BackendSettings.Connect();
            manager.Login();
            scene.Deliver(1);
        }
        finally
        {
            Log.SetSink(previous);
            Log.Enabled = wasEnabled;
        }

        Assert.Contains("Successfull login", lines);
        Assert.Contains(lines, line => line.StartsWith("network_error", StringComparison.Ordinal));
    }
}
