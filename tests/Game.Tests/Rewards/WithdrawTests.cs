/*
 * Drives the cash-out from the withdraw panel to the payments recorded by the backend's wallet.
 * Each test seeds the player on the server before the scene loads and the game logs in, because
 * the login reads what was seeded. Replies are then let in step by step with Deliver, whose
 * argument is the number of answers expected, so a change in how many requests the game sends
 * shows up here. The tests cover paid withdrawals, ones that cannot start, a lost or kept wallet
 * link, and replies that refuse or pause the payment.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class WithdrawTests
{
    /// <summary>
    /// The amount asked is the smaller of the balance and what is left of the day's 200. In the
    /// second row 200 - 120 leaves 80, less than the balance of 300, so 80 is asked and the bar is
    /// full. Filling the day does not start the cool-down; only the last row does, asking when
    /// nothing is left.
    /// </summary>
    public static TheoryData<int, int, int, string, float, bool> PaidWithdrawals => new()
    {
        // balance, withdrawn today, amount asked, caption, bar, cool-down started
        { 150, 0, 150, "150/200", 0.75f, false },
        { 300, 120, 80, "200/200", 1f, false },
        { 50, 200, 0, "200/200", 1f, true },
    };

    [Theory]
    [MemberData(nameof(PaidWithdrawals))]
    public async Task A_withdrawal_asks_for_the_rest_of_the_day_and_moves_the_bar_and_caption(
        int balance, int withdrawnToday, int asked, string caption, float bar, bool cooldownStarted)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, balance, withdrawnToday, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        scene.LogInWallet();
        var controller = scene.Controller;

        controller.OpenWithdrawPanel();
        // Opening the panel alone fills caption and bar, before any frame runs: with 120 withdrawn
        // they read 120/200 and 0.6.
        Assert.Equal((withdrawnToday + "/200", withdrawnToday / 200f), (controller.FillText!.Content, controller.FillSlider!.Value));
        scene.Host.Step();
        controller.WithdrawAll();
        // The amount is set within the call itself, before any reply has been taken in.
        Assert.Equal(asked, controller.satoshiToDetuct);
        // The withdraw reply is taken in alone, then the two answers that follow it. The row
        // asking for 0 goes through the same deliveries.
        scene.Deliver(1);
        scene.Deliver(2);

        // A request for 0 must leave no payment record at all, not a record of 0.
        Assert.Equal(asked > 0 ? [asked] : Array.Empty<int>(), scene.Backend.Wallet.Paid.Select(p => p.Amount));
        Assert.Equal(caption, controller.FillText.Content);
        Assert.Equal(bar, controller.FillSlider!.Value, 4);
        Assert.Equal(withdrawnToday + asked, controller.totalSatoshiRedeemed);
        Assert.Equal((balance - asked, withdrawnToday + asked), (controller.Totalsats, controller.satsRedeemed));
        Assert.True(controller.NoticeMsg!.ActiveSelf);
        // The wording is left open: the notice has to say something, but not the game's fixed
        // success text.
        Assert.NotEqual(PlayfabGameController.WithdrawSuccessfulText, controller.ErrorMsg!.Content);
        Assert.NotEmpty(controller.ErrorMsg.Content);
        // The cool-down shows in two places that must agree: the saved key and the timer button,
        // which cannot be pressed while it runs.
        Assert.Equal(cooldownStarted, Preferences.HasKey(TimeCashOutMnager.instance!.DataName));
        Assert.Equal(!cooldownStarted, TimeCashOutMnager.instance.timerButton!.Interactable);
        // The day's clock starts in every row, even where nothing was paid.
        Assert.Equal((1, true), (Preferences.GetInt(DayChecker.TimeStartNowKey), DayChecker.instance!.StartNow));
    }

    /// <summary>
    /// One row lacks the wallet login, so the withdrawal turns into a login start without a notice.
    /// The other has the login but no sats, so it ends in a notice without a login.
    /// </summary>
    [Theory]
    [InlineData(false, 40, "", 1)]
    [InlineData(true, 0, "NOT ENOUGH BALANCE!", 0)]
    public async Task A_withdrawal_that_cannot_start_sends_nothing(bool walletLoggedIn, int balance, string notice, int walletLogins)
    {
        await using var scene = await RewardsScene.StartAsync();
        // Without a wallet link on the server the game's login leaves the wallet logged out.
        await scene.Backend.SeedAsync(scene.DeviceId, balance, displayName: "Rider", linkWallet: walletLoggedIn);
        scene.Load();
        scene.LogIn();
        if (walletLoggedIn) scene.LogInWallet();

        scene.Controller.OpenWithdrawPanel();
        scene.Controller.Withdraw(balance);
        // The wallet login's start, whose answer opens the browser.
        scene.Deliver(walletLogins);
        scene.Settle();

        Assert.Equal(walletLogins, scene.Opened.Count(address => address.StartsWith(WalletScene.WalletBase + "v0/oauth2/authorize?", StringComparison.Ordinal)));
        Assert.Equal(notice != "", scene.Controller.NoticeMsg!.ActiveSelf);
        Assert.Equal(notice, scene.Controller.ErrorMsg!.Content);
        // The amount stays 0 even with 40 sats asked for, so a withdrawal turned back here leaves
        // nothing behind for a later reply to deduct.
        Assert.Equal(0, scene.Controller.satoshiToDetuct);
        Assert.Equal(0, scene.Host.World.MainThread.Pending);
        Assert.Empty(scene.Backend.Wallet.Paid);
        Assert.Equal(balance, await scene.Backend.PointsAsync(scene.DeviceId));
    }

    /// <summary>
    /// No test step logs the wallet in here: in the linked row the game's own login has to bring
    /// the link and the gamertag.
    /// </summary>
    [Theory]
    [InlineData(true, "rider/two", 0)]
    [InlineData(false, "", 1)]
    public async Task A_player_whose_wallet_the_server_keeps_linked_withdraws_at_the_next_start_without_the_browser(bool linked, string tag, int browserOpenings)
    {
        await using var scene = await RewardsScene.StartAsync();
        // The tag differs from WalletScene.Tag, so the text checked below can only come from this
        // seeded link.
        await scene.Backend.SeedAsync(scene.DeviceId, 30, displayName: "Rider", linkWallet: linked, walletGamertag: "rider/two");
        scene.Load();
        scene.LogIn();

        Assert.Equal((linked, tag), (scene.Rewards.Wallet.LoggedIn, scene.Rewards.Wallet.GamerTagText!.Content));
        Assert.Equal("", scene.Rewards.Wallet.emailText!.Content);
        scene.Controller.OpenWithdrawPanel();
        scene.Controller.WithdrawAll();
        // Linked, the withdraw reply comes first and two answers follow it. Unlinked, the one
        // answer is that of the wallet login's start, which opens the browser.
        if (linked)
        {
            scene.Deliver(1);
            scene.Deliver(2);
        }
        else
        {
            scene.Deliver(1);
        }
        scene.Settle();

        Assert.Equal(browserOpenings, scene.Opened.Count);
        Assert.Equal(linked ? [30] : Array.Empty<int>(), scene.Backend.Wallet.Paid.Select(p => p.Amount));
        Assert.Equal(linked ? 0 : 30, scene.Controller.Totalsats);
    }

    /// <summary>
    /// The game believes the wallet is logged in while the server holds no link, so the request
    /// does go out. Its reply is the first delivery, and the answer to the login start it causes is
    /// the second.
    /// </summary>
    [Fact]
    public async Task A_server_that_knows_no_wallet_account_restarts_the_wallet_login_and_shows_its_reply()
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, 40, displayName: "Rider", linkWallet: false);
        scene.Load();
        scene.LogIn();
        scene.LogInWallet();

        scene.Controller.OpenWithdrawPanel();
        scene.Controller.WithdrawAll();
        scene.Deliver(1);
        scene.Deliver(1);

        // Exactly one address was opened, so the earlier LogInWallet call opened none.
        Assert.StartsWith(WalletScene.WalletBase + "v0/oauth2/authorize?", Assert.Single(scene.Opened));
        // The server's protocol answer starts the login; the player reads the game's own words, naming the wallet.
        Assert.Equal(PlayfabGameController.WalletLoginText, scene.Controller.ErrorMsg!.Content);
        Assert.DoesNotContain("ZEBEDEE", scene.Controller.ErrorMsg.Content);
        Assert.Equal(("0/200", 40), (scene.Controller.FillText!.Content, scene.Controller.Totalsats));
    }

    [Theory]
    [InlineData("hasDayPassed", true, "A new cash-out day has begun.", 2)]
    [InlineData("withdraw", false, "The payment failed; your sats are back in your balance.", 1)]
    public async Task A_new_day_reply_resets_the_day_and_a_refusal_moves_nothing_both_show_the_reply(string type, bool success, string data, int requests)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, 90, withdrawnToday: 30, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        scene.LogInWallet();
        var controller = scene.Controller;
        controller.OpenWithdrawPanel();
        // Stands for a withdrawal under way. If either reply moved these sats, the balance would
        // drop from 90 to 0 and the caption would rise to 120/200.
        controller.satoshiToDetuct = 90;

        // The reply goes straight to the handler, so no withdraw request reaches the server.
        controller.OnCloudWithdrawScriptSuccess(RewardsScene.Reply(JsonRecords.Write(new ResponseData { type = type, success = success, data = data })));
        // The balance reload, and for a new day the reset of the day's count.
        scene.Deliver(requests);

        Assert.Equal(data, controller.ErrorMsg!.Content);
        Assert.True(controller.NoticeMsg!.ActiveSelf);
        Assert.Equal(("30/200", 30 / 200f, 30), (controller.FillText!.Content, controller.FillSlider!.Value, controller.totalSatoshiRedeemed));
        Assert.Equal(90, controller.Totalsats);
        Assert.Empty(scene.Backend.Wallet.Paid);
    }

    /// <summary>
    /// Each row closes one gate and leaves the other open: payouts switched off with budget to
    /// spare, then payouts on with a budget of 0.
    /// </summary>
    [Theory]
    [InlineData(false, 100_000)]
    [InlineData(true, 0)]
    public async Task A_paused_cash_out_shows_the_servers_line_and_moves_nothing(bool payoutsEnabled, long dailyPayoutBudget)
    {
        await using var scene = await RewardsScene.StartAsync(configure: o => o with { PayoutsEnabled = payoutsEnabled, DailyPayoutBudget = dailyPayoutBudget });
        await scene.Backend.SeedAsync(scene.DeviceId, 90, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        scene.LogInWallet();
        var controller = scene.Controller;

        controller.OpenWithdrawPanel();
        scene.Host.Step();
        controller.WithdrawAll();
        // The withdraw reply, then the balance reload it starts.
        scene.Deliver(1);
        scene.Deliver(1);

        // Compared with the server's own constant, so the player must read that line unchanged.
        Assert.Equal(global::Backend.Economy.Withdrawals.Paused, controller.ErrorMsg!.Content);
        Assert.True(controller.NoticeMsg!.ActiveSelf);
        Assert.Equal(("0/200", 0, 90), (controller.FillText!.Content, controller.totalSatoshiRedeemed, controller.Totalsats));
        // Unlike a day that is used up, a pause must not start the cool-down.
        Assert.False(Preferences.HasKey(TimeCashOutMnager.instance!.DataName));
        Assert.Empty(scene.Backend.Wallet.Paid);
        Assert.Equal(90, await scene.Backend.PointsAsync(scene.DeviceId));
    }
}
