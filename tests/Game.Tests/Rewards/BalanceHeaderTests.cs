/*
 * Drives the rewards header against a loopback backend, from the moment before the login reply
 * through a withdrawal, and checks its text, its animation and the panels its buttons open. Two
 * table tests pin the balance and pending texts on their own, without a scene.
 */
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class BalanceHeaderTests
{
    [Fact]
    public async Task The_header_shows_the_balance_and_pulses_only_while_there_are_sats()
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, 35, displayName: "Rider");
        scene.Load();
        var header = scene.Rewards.Header!;

        // No reply has been waited for yet, so this frame shows the header before any balance is
        // known.
        scene.Host.Step();
        Assert.Equal(("0 sats", false), (header.MenuSatValueTxt!.Content, header.anim!.Enabled));

        // The reply is queued without running a frame; the single step after it must both handle
        // it and refresh the header.
        scene.WaitForReplies(1);
        scene.Host.Step();
        Assert.Equal(("35 sats", true), (header.MenuSatValueTxt.Content, header.anim.Enabled));
        Assert.Equal("35 sats", scene.Controller.RedeemSatsTxt!.Content);
        // Clears the login's remaining replies, so that the counts delivered below belong to the
        // withdrawal.
        scene.Deliver(RewardsScene.LoginFollowUps);

        scene.LogInWallet();
        header.RedeemPanel();
        Assert.True(scene.Controller.WithdrawPanel!.ActiveSelf);
        scene.Controller.WithdrawAll();
        scene.Deliver(1);
        scene.Deliver(2);
        Assert.Equal(("0 sats", false), (header.MenuSatValueTxt.Content, header.anim.Enabled));
    }

    /// <summary>
    /// The singular is for exactly 1: minus one still reads "-1 sats", and thousands get no
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(0, "0 sats")]
    [InlineData(1, "1 sat")]
    [InlineData(2, "2 sats")]
    [InlineData(-1, "-1 sats")]
    [InlineData(1000, "1000 sats")]
    public void A_balance_reads_in_sats_with_the_singular_for_one(int sats, string text)
    {
        Assert.Equal(text, PlayfabGameController.SatsText(sats));
    }

    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(1, 0, "+1 on the way")]
    [InlineData(0, 2, "+2 pending")]
    [InlineData(3, 1, "+3 on the way, +1 pending")]
    public void The_line_under_the_balance_counts_the_credits_on_their_way_and_those_pending_apart(int onTheWay, int pending, string text)
    {
        // A zero count drops its part along with the comma, so 0 and 0 give an empty line.
        Assert.Equal(text, PlayfabGameController.PendingText(onTheWay, pending));
    }

    [Fact]
    public async Task The_header_buttons_open_their_panels()
    {
        await using var scene = await RewardsScene.StartAsync();
        scene.Load();
        var header = scene.Rewards.Header!;
        var controller = scene.Controller;

        header.LuckyPanel();
        header.SharePanel();
        header.LeaderboardPanel();
        header.TreasurePanel();

        // All four are open together: opening one panel does not close those before it.
        Assert.All(new[] { controller.LuckyWheelPanel!, controller.SharePanel!, controller.LeaderboardPanel!, controller.TreasureHuntPanel! },
            panel => Assert.True(panel.ActiveSelf));
        Assert.False(controller.WithdrawPanel!.ActiveSelf);
    }
}
