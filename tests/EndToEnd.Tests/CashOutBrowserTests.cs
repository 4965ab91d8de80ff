using System.Text.Json;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Fixtures;
using Microsoft.Playwright;

namespace EndToEnd.Tests;

/// <summary>
/// The cash-out road as a new player walks it: the game, the real backend and the real wallet service on loopback,
/// and a real browser for the wallet's pages.
/// </summary>
public sealed class CashOutBrowserTests
{
    private const string Email = "ada@example.com";
    private const string GamerTag = "ada_rides";

    [SkippableFact]
    public async Task A_new_player_signs_up_in_the_browser_and_withdraws_the_whole_balance_into_the_wallet()
    {
        Chromium.SkipUnavailable();
        await using var servers = await LoopbackServers.StartAsync();
        using var game = new GameWorld(servers.Backend.BaseAddress, servers.Wallet.BaseAddress);
        // The player has earned 150 sats before the game logs in.
        var player = await GamePlayer.LoginAsync(servers.Backend.BaseAddress, GameWorld.TitleId, GameWorld.DeviceId);
        await servers.Backend.GrantAsync(GameWorld.DeviceId, TimeProvider.System, 150);
        var controller = game.Controller;
        game.StepUntil(() => controller.Totalsats == 150, "the balance of 150 sats to load");

        // WITHDRAW before the wallet login opens the authorization page in the system browser.
        controller.OpenWithdrawPanel();
        Assert.Equal(("0/200", 0f), (controller.FillText!.Content, controller.FillSlider!.Value));
        controller.WithdrawAll();
        var authorize = game.NextOpened();
        Assert.StartsWith(servers.Wallet.BaseAddress + "v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A", authorize);

        await using var chromium = await Chromium.LaunchAsync();
        var page = chromium.Page;
        await page.GotoAsync(authorize);
        await Assertions.Expect(page.GetByRole(AriaRole.Button, new() { Name = "Sign in" })).ToBeVisibleAsync();
        await chromium.ScreenshotAsync("wallet-sign-in");
        await page.GetByRole(AriaRole.Link, new() { Name = "Create one" }).ClickAsync();
        await WalletPages.SignUpAndInAsync(page, Email, GamerTag, "a long wallet password");
        await Assertions.Expect(page.GetByRole(AriaRole.Button, new() { Name = "Allow" })).ToBeVisibleAsync();
        await Assertions.Expect(page.Locator("body")).ToContainTextAsync("Rope Delivery");
        await chromium.ScreenshotAsync("wallet-consent");
        await page.GetByRole(AriaRole.Button, new() { Name = "Allow" }).ClickAsync();

        // The browser lands on the game's loopback listener, which hands the address to the login. The address is
        // polled and the page then read for what it says: beside other browser tests, Chromium's page events for this
        // page sometimes never reached Playwright (a wait on them ran out) although the page was shown whole.
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("^" + Regex.Escape(game.Wallet.redirectUrl + "?")));
        await Assertions.Expect(page.Locator("body")).ToContainTextAsync("game");
        game.StepUntil(() => game.Wallet.LoggedIn && game.Wallet.emailText!.Content == Email, "the wallet login to complete");
        Assert.Equal((GamerTag, Email), (game.Wallet.GamerTagText!.Content, game.Wallet.zbdEmail));
        string? record = null;
        game.StepUntil(() => (record = player.DocumentAsync(GamerTag).GetAwaiter().GetResult()) is not null, "the wallet user's record in the database");
        Assert.Equal($$"""{"GamerTag":"{{GamerTag}}","Email":"{{Email}}"}""", Compact(record!));

        // Now WITHDRAW pays the whole balance, which is within the day's 200 sats.
        controller.WithdrawAll();
        Assert.Equal(150, controller.satoshiToDetuct);
        game.StepUntil(() => controller.FillText.Content == "150/200" && controller.Totalsats == 0 && controller.satsRedeemed == 150,
            "the paid withdrawal to be booked and the balances reloaded");
        Assert.Equal(0.75f, controller.FillSlider.Value, 4);
        Assert.Equal(150, controller.totalSatoshiRedeemed);
        Assert.True(controller.NoticeMsg!.ActiveSelf);
        Assert.Contains("150", controller.ErrorMsg!.Content);
        Assert.Equal(("0", "150"), ((await player.CallAsync("getPoints")).Data, (await player.CallAsync("getsatRedeemed")).Data));

        // The wallet's own API and page show the 150 sats received.
        var wallet = await chromium.Context.APIRequest.GetAsync(servers.Wallet.BaseAddress + "v0/wallet");
        Assert.True(wallet.Ok, wallet.StatusText);
        using var books = JsonDocument.Parse(await wallet.TextAsync());
        Assert.Equal((GamerTag, 150), (books.RootElement.GetProperty("gamertag").GetString(), books.RootElement.GetProperty("balance").GetInt32()));
        var payment = Assert.Single(books.RootElement.GetProperty("payments").EnumerateArray());
        Assert.Equal((150, "completed"), (payment.GetProperty("amount").GetInt32(), payment.GetProperty("status").GetString()));
        await page.GotoAsync(servers.Wallet.BaseAddress + "wallet");
        await Assertions.Expect(page.Locator("body")).ToContainTextAsync("150 sats");
        await chromium.ScreenshotAsync("wallet-page");
    }

    private static string Compact(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);
}
