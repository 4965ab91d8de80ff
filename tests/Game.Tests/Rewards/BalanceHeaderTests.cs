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

        scene.Host.Step();
        Assert.Equal(("0 sats", false), (header.MenuSatValueTxt!.Content, header.anim!.Enabled));

        scene.WaitForReplies(1);
        scene.Host.Step();
        Assert.Equal(("35 sats", true), (header.MenuSatValueTxt.Content, header.anim.Enabled));
        Assert.Equal("35 sats", scene.Controller.RedeemSatsTxt!.Content);
        scene.Deliver(RewardsScene.LoginFollowUps);

        scene.LogInWallet();
        header.RedeemPanel();
        Assert.True(scene.Controller.WithdrawPanel!.ActiveSelf);
        scene.Controller.WithdrawAll();
        scene.Deliver(1);
        scene.Deliver(2);
        Assert.Equal(("0 sats", false), (header.MenuSatValueTxt.Content, header.anim.Enabled));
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

        Assert.All(new[] { controller.LuckyWheelPanel!, controller.SharePanel!, controller.LeaderboardPanel!, controller.TreasureHuntPanel! },
            panel => Assert.True(panel.ActiveSelf));
        Assert.False(controller.WithdrawPanel!.ActiveSelf);
    }
}
