using System.Text.Json;
using WalletService.Hosting;
using WalletService.Payments;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// The real wallet service in this process, on loopback, with its own store; it tells when a payment whose answer its
/// faults hold back has been made, so a test can act while it is in flight. Wallet users sign up and consent through its pages.
/// </summary>
public sealed class FaultyWallet : IAsyncDisposable
{
    public const string GameSecret = "end-to-end-game-secret-0123456789";

    /// <summary>The game client's float: far more than a test pays.</summary>
    public const long OpeningFloat = 1_000_000;

    private const string OperatorKey = "end-to-end-operator-key-0123456789abcdef";

    private readonly List<Browser> browsers = [];
    private readonly Lock gate = new();
    private readonly List<TaskCompletionSource<PaymentView>> heldWaits = [];

    private FaultyWallet(RunningWallet server)
    {
        Server = server;
        server.PaymentHeld += OnHeld;
    }

    public RunningWallet Server { get; }

    public Uri BaseAddress => Server.BaseAddress;

    /// <summary>Starts without faults; <see cref="RunningWallet.SetFaults"/> turns them on.</summary>
    public static async Task<FaultyWallet> StartAsync(TestStores stores) => new(await WalletHost.StartAsync(new WalletOptions
    {
        DataFolder = Path.Combine(stores.Folder, "wallet"),
        PostgresConnectionString = stores.WalletPostgres,
        Clients = [ClientRegistration.Game(GameSecret) with { OpeningFloat = OpeningFloat }],
        OperatorKeyHash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(OperatorKey))),
        // Every wallet user of a test signs up from the same loopback address.
        SignInAttemptsPerMinute = 1000,
        LogToConsole = false,
    }));

    /// <summary>Completes with the next payment made with its answer held back.</summary>
    public Task<PaymentView> NextHeldAsync()
    {
        var reached = new TaskCompletionSource<PaymentView>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
            heldWaits.Add(reached);
        return reached.Task;
    }

    /// <summary>A new wallet user: signs up from the game's authorization address and allows it; answers the browser, signed in, and the code.</summary>
    public async Task<(Browser Browser, string Code)> SignUpAsync(string gamerTag, string authorize)
    {
        var browser = new Browser(BaseAddress);
        lock (gate)
            browsers.Add(browser);
        var back = await WalletLogin.SignUpAndAnswerAsync(browser, authorize, gamerTag);
        return (browser, WalletLogin.Query(back)["code"]);
    }

    /// <summary>The signed-in user of <paramref name="browser"/> allows the game once more; answers the new code.</summary>
    public static async Task<string> ConsentAgainAsync(Browser browser, string authorize) =>
        WalletLogin.Query(await WalletLogin.AnswerConsentAsync(browser, authorize))["code"];

    /// <summary>The wallet page's account, as its signed-in user sees it: balance and every completed payment received.</summary>
    public static async Task<WalletAccount> AccountAsync(Browser browser) =>
        (await WalletLogin.WalletAsync(browser)).Deserialize<WalletAccount>(JsonSerializerOptions.Web)!;

    /// <summary>What is left of the game client's float, as the operator sees it.</summary>
    public async Task<long> GameFloatAsync()
    {
        using var api = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v0/operator/floats");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", OperatorKey);
        using var answer = await api.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        var floats = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("floats");
        return floats.EnumerateArray().Single(f => f.GetProperty("clientId").GetString() == WalletOptions.GameClientId).GetProperty("float").GetInt64();
    }

    public async ValueTask DisposeAsync()
    {
        Server.PaymentHeld -= OnHeld;
        lock (gate)
            browsers.ForEach(b => b.Dispose());
        await Server.DisposeAsync();
    }

    private void OnHeld(PaymentView payment)
    {
        lock (gate)
        {
            heldWaits.ForEach(w => w.TrySetResult(payment));
            heldWaits.Clear();
        }
    }
}

public sealed record WalletAccount(string AccountId, string Gamertag, long Balance, IReadOnlyList<PaymentView> Payments);
