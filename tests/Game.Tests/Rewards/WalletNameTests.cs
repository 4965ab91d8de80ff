/*
 * Checks how a wallet's name is taken from a service document and how it then reaches two reward
 * texts. The theory hands raw documents straight to the lookup. The other test serves a document
 * from a loopback server, points the wallet address at it, starts the rewards scene and steps
 * frames until the name shows. That address is static state, so it is put back in a finally block.
 */
using System.Diagnostics;
using Engine.Tests.Net;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Rewards;

/// <summary>The texts that name the wallet call it by the name the wallet service the player is sent to announces.</summary>
public sealed class WalletNameTests
{
    /// <summary>
    /// Bounds the wait for the name: once it has passed, the loop ends and the assertion after it
    /// reports the text actually shown.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    [Theory]
    [InlineData("""{"displayName":"Corner Wallet"}""", "Corner Wallet")]
    [InlineData("""{"displayName":"  Corner\u0007 Wallet \n"}""", "Corner Wallet")]
    [InlineData("""{"displayName":""}""", null)]
    [InlineData("""{"displayName":"A name of more than forty characters is no name"}""", null)]
    [InlineData("""{"name":"Corner Wallet"}""", null)]
    [InlineData("not json", null)]
    public void A_service_document_names_the_wallet_when_its_name_is_fit_to_show(string document, string? name) =>
        Assert.Equal(name, WalletNameLookup.NameIn(document));

    [Fact]
    public async Task The_welcome_card_and_the_withdraw_panel_name_the_wallet_by_the_name_its_service_announces()
    {
        using var wallet = new LoopbackHttpServer().Route("/" + WalletNameLookup.ServicePath, 200, """{"displayName":"Corner Wallet"}""");
        var before = WalletSettings.BaseUrl;
        WalletSettings.BaseUrl = wallet.BaseUrl + "/";
        try
        {
            await using var scene = await RewardsScene.StartAsync();
            var rewards = scene.Load();
            var hint = rewards.Controller.WithdrawPanel!.Transform.FindDeepChild("Hint")!.GetComponent<Engine.Text>()!;
            var body = rewards.Controller.EarnSatPanel!.Transform.FindDeepChild("Body")!.GetComponent<Engine.Text>()!;
            // Shown, as a player opens them; until the service has answered they say plainly "wallet".
            rewards.Controller.WithdrawPanel.SetActive(true);
            rewards.Controller.EarnSatPanel.SetActive(true);
            scene.Host.Step();
            // Either text passes, since the answer may or may not have arrived by this first
            // frame.
            Assert.Contains(hint.Content, new[] { "Sats go straight to your wallet.", "Sats go straight to your Corner Wallet." });

            var clock = Stopwatch.StartNew();
            while (!hint.Content.Contains("Corner Wallet", StringComparison.Ordinal) && clock.Elapsed < Limit) scene.Host.Step();

            Assert.Equal("Sats go straight to your Corner Wallet.", hint.Content);
            Assert.EndsWith("Withdraw up to 200 sats a day to your Corner Wallet.", body.Content);
            // Two panels show the name, yet one request has to serve both.
            Assert.Single(wallet.Requests, request => request.Path == "/" + WalletNameLookup.ServicePath);
        }
        finally
        {
            WalletSettings.BaseUrl = before;
        }
    }
}
