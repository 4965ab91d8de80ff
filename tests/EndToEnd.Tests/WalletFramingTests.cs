using EndToEnd.Tests.Fixtures;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Playwright;
using static TestSupport.WalletLogin;

namespace EndToEnd.Tests;

/// <summary>
/// A page of another origin on the same site (another loopback port, so the browser sends the wallet's cookies with
/// the frame's request) puts the consent page of a signed-in player in a frame: the browser must show nothing of it.
/// </summary>
public sealed class WalletFramingTests
{
    [SkippableFact]
    public async Task A_page_of_another_origin_cannot_frame_the_consent_page_nor_click_allow_through_it()
    {
        Chromium.SkipUnavailable();
        await using var servers = await LoopbackServers.StartAsync();
        await using var attacker = await AttackerSite.StartAsync();
        var (_, challenge) = NewPkce();
        var authorize = servers.Wallet.BaseAddress + AuthorizeAddress(challenge, "framed", attacker.BaseAddress + "wallet-login");

        await using var chromium = await Chromium.LaunchAsync();
        var page = chromium.Page;
        await page.GotoAsync(authorize);
        await Assertions.Expect(page.Locator(".asking")).ToContainTextAsync("Rope Delivery asks to connect to your wallet.");
        await chromium.ScreenshotAsync("wallet-sign-in-names-the-app");
        await page.GetByRole(AriaRole.Link, new() { Name = "Create one" }).ClickAsync();
        await WalletPages.SignUpAndInAsync(page, "framed@example.com", "framed", "a long wallet password");
        // Opened by the player's own browser at the top, the consent page is there to answer.
        await Assertions.Expect(page.GetByRole(AriaRole.Button, new() { Name = "Allow" })).ToBeVisibleAsync();

        attacker.Frame(authorize);
        var framing = await chromium.Context.NewPageAsync();
        await framing.GotoAsync(attacker.BaseAddress + "trap");
        // The attacker's page names itself once the frame has loaded, whatever the frame shows.
        await framing.WaitForFunctionAsync("document.title === 'frame loaded'");
        var frame = Assert.Single(framing.Frames, f => f != framing.MainFrame);

        Assert.False(frame.Url.StartsWith(servers.Wallet.BaseAddress.ToString(), StringComparison.Ordinal), frame.Url);
        Assert.Equal(0, await framing.FrameLocator("#victim").GetByRole(AriaRole.Button, new() { Name = "Allow" }).CountAsync());
        await framing.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Screenshots.Folder, "wallet-consent-framed.png") });
        Assert.Equal(0, attacker.CallbacksReceived);
    }

    /// <summary>A site on another loopback port: a page that frames an address, and the redirect address it registered, counting visits.</summary>
    private sealed class AttackerSite : IAsyncDisposable
    {
        private readonly WebApplication app;
        private string framed = "about:blank";
        private int callbacks;

        private AttackerSite(WebApplication app) => this.app = app;

        public Uri BaseAddress { get; private set; } = null!;

        public int CallbacksReceived => Volatile.Read(ref callbacks);

        public void Frame(string address) => framed = address;

        public static async Task<AttackerSite> StartAsync()
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            var app = builder.Build();
            var site = new AttackerSite(app);
            app.MapGet("/trap", () => Results.Content($"""
                <!DOCTYPE html><html><head><title>trap</title></head><body>
                <h1>Win free sats!</h1>
                <iframe id="victim" src="{System.Net.WebUtility.HtmlEncode(site.framed)}" width="480" height="640" onload="document.title='frame loaded'"></iframe>
                </body></html>
                """, "text/html"));
            app.MapGet("/wallet-login", () =>
            {
                Interlocked.Increment(ref site.callbacks);
                return Results.Text("code received");
            });
            await app.StartAsync();
            site.BaseAddress = new Uri(app.Urls.First().TrimEnd('/') + "/");
            return site;
        }

        public async ValueTask DisposeAsync() => await app.DisposeAsync();
    }
}
