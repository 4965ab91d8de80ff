using Microsoft.Playwright;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// Debian's Chromium driven by Playwright, headless, at a phone-like size. Playwright cannot download a browser of its
/// own here, so the system executable is launched; ./test exports its path, and the browser tests are skipped without it.
/// </summary>
public sealed class Chromium : IAsyncDisposable
{
    private const string ExecutableVariable = "ROPE_TEST_CHROMIUM";

    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private Chromium(IPlaywright playwright, IBrowser browser, IBrowserContext context, IPage page)
    {
        this.playwright = playwright;
        this.browser = browser;
        Context = context;
        Page = page;
    }

    public IBrowserContext Context { get; }

    public IPage Page { get; }

    public static void SkipUnavailable() =>
        Skip.If(ExecutablePath() is null, $"{ExecutableVariable} does not name a Chromium executable (./test sets it).");

    public static async Task<Chromium> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ExecutablePath(),
            Headless = true,
            // The machine reaches no outside hosts: keep Chromium from trying.
            Args = ["--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run", "--disable-quic"],
        });
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 540, Height = 800 } });
        context.SetDefaultTimeout(60_000);
        return new Chromium(playwright, browser, context, await context.NewPageAsync());
    }

    /// <summary>Saves what the page shows under the test run's screenshot folder and returns the file.</summary>
    public async Task<string> ScreenshotAsync(string name)
    {
        var path = Path.Combine(Screenshots.Folder, name + ".png");
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = path, FullPage = true });
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        await Context.DisposeAsync();
        await browser.DisposeAsync();
        playwright.Dispose();
    }

    private static string? ExecutablePath()
    {
        var path = Environment.GetEnvironmentVariable(ExecutableVariable);
        return string.IsNullOrEmpty(path) || !File.Exists(path) ? null : path;
    }
}
