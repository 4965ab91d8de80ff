/*
 * Checks what the player gets when the system cannot open a link. The opener is set to a path that
 * does not exist, so Application.OpenUrl returns false and the link panel appears with the text to
 * copy. One test feeds the panel sample addresses, and the other follows a wallet login through it
 * by requesting the copied address's redirect as a browser would. Both install the application
 * services after their host exists, because the services take its world.
 */
using Engine;
using Game.Scenes;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>Links the system cannot open: the real opener's place is taken by a program that is not there.</summary>
public sealed class LinkPanelTests
{
    private const string MissingOpener = "/nonexistent/rope-delivery-opener";

    /// <summary>
    /// Web and file addresses are shown unchanged. For a mail link the panel shows only the decoded
    /// body: %2C becomes a comma, the two %0A become line breaks, and the subject is left out.
    /// </summary>
    public static TheoryData<string, string, string, string> Links => new()
    {
        { "https://play.google.com/store/apps/details?id=com.velmora.other", LinkPanel.BrowserText,
            "https://play.google.com/store/apps/details?id=com.velmora.other", LinkPanel.LinkCopiedText },
        { "mailto:?subject=Rope%20Delivery&body=Hello%2C%20This%20is%20Rope%20Delivery%0A%0Ahttps%3A%2F%2Fexample.com%2F%3Fid%3Da", LinkPanel.MailText,
            "Hello, This is Rope Delivery\n\nhttps://example.com/?id=a", LinkPanel.MessageCopiedText },
        { "file:///home/player/.local/share/rope-delivery", LinkPanel.BrowserText, "file:///home/player/.local/share/rope-delivery",
            LinkPanel.LinkCopiedText },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_that_cannot_be_opened_is_shown_with_its_line_and_copy_puts_it_on_the_clipboard(string url, string line, string shown, string copied)
    {
        using var host = new HeadlessHost(new WorldOptions { Identity = GameIdentity.Application });
        Application.Use(new DesktopApplicationServices(host.World) { Opener = MissingOpener });
        var links = LinkCanvas.Build();
        host.Step();
        Assert.False(links.Panel!.ActiveSelf);

        Assert.False(Application.OpenUrl(url));
        // The failed call does not open the panel itself; it appears only once the next frame has
        // run.
        Assert.False(links.Panel.ActiveSelf);
        host.Step();

        Assert.True(links.Panel.ActiveSelf);
        Assert.Equal((line, shown, ""), (links.LineTxt!.Content, links.LinkTxt!.Content, links.NoticeTxt!.Content));
        // Without this check, a clipboard that already held the text would let the check after
        // Copy pass even if Copy did nothing.
        Assert.NotEqual(shown, Application.Clipboard);
        links.Copy();
        Assert.Equal((shown, copied), (Application.Clipboard, links.NoticeTxt.Content));
        links.Close();
        Assert.False(links.Panel.ActiveSelf);
    }

    /// <summary>The copied wallet login, pasted into a browser, comes back to the game, which still listens for it.</summary>
    [Fact]
    public async Task Withdraw_without_a_browser_shows_the_wallet_login_to_copy_and_the_copied_login_still_completes()
    {
        using var scene = new WalletScene();
        Application.Use(new DesktopApplicationServices(scene.Host.World) { Opener = MissingOpener });
        scene.Load();
        var links = LinkCanvas.Build();
        scene.LogInToBackend();

        scene.StartLogin();
        scene.Host.Step();

        Assert.True(links.Panel!.ActiveSelf);
        links.Copy();
        var copied = Application.Clipboard;
        Assert.StartsWith(WalletScene.WalletBase + "v0/oauth2/authorize?redirect_uri=", copied);
        Assert.True(scene.Listener!.IsListening);
        // The redirect is unescaped because it is requested as an address, while the state goes
        // into the new query just as getParam returned it.
        var redirect = Uri.UnescapeDataString(ZBDLoginController.getParam(copied, "redirect_uri")!);
        using var browser = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // GetStringAsync throws on an error status or after the 20 second timeout, so this line
        // also checks that the listener answers.
        await browser.GetStringAsync(redirect + "?code=pasted&state=" + ZBDLoginController.getParam(copied, "state"));
        scene.Deliver(1);
        scene.Deliver(1);

        Assert.Equal("pasted", Assert.Single(scene.UserDataRequests).GetProperty("functionParameter").GetProperty("code").GetString());
        Assert.True(scene.Wallet.LoggedIn);
    }
}
