using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using WalletService.Hosting;

namespace WalletService.Tests.Fixtures;

/// <summary>
/// A wallet server on a free loopback port, its own store and folder, two registered clients with a float of
/// <see cref="OpeningFloat"/> each, the operator API behind <see cref="OperatorKey"/>, and a settable clock.
/// </summary>
public sealed class TestWallet : IAsyncDisposable
{
    public const string GameSecret = "game-secret-0123456789";
    public const string OtherClient = "other-app";
    public const string OtherSecret = "other-secret-0123456789";
    public const string OtherRedirect = "https://other.example/callback";
    public const long OpeningFloat = 1_000_000;
    public const string OperatorKey = "operator-key-of-the-tests-0123456789abcdef";

    private readonly string folder;
    private readonly string? postgres;

    private TestWallet(RunningWallet server, WalletOptions options, FakeTimeProvider clock, string folder, string? postgres)
    {
        Server = server;
        Options = options;
        Clock = clock;
        this.folder = folder;
        this.postgres = postgres;
        Api = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public RunningWallet Server { get; }

    /// <summary>What the server was started with, to start another on the same store.</summary>
    public WalletOptions Options { get; }

    public FakeTimeProvider Clock { get; }

    /// <summary>A plain client without cookies, as the game backend is.</summary>
    public HttpClient Api { get; }

    public Uri BaseAddress => Server.BaseAddress;

    public static async Task<TestWallet> StartAsync(Store store, Func<WalletOptions, WalletOptions>? configure = null)
    {
        TestPostgres.SkipUnavailable(store);
        var folder = TestFolders.New();
        var postgres = store == Store.Postgres ? TestPostgres.NewDatabase("wallet_") : null;
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var options = new WalletOptions
        {
            DataFolder = folder,
            PostgresConnectionString = postgres,
            Clock = clock,
            LogToConsole = false,
            OperatorKeyHash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(OperatorKey))),
            Clients =
            [
                ClientRegistration.Game(GameSecret) with { OpeningFloat = OpeningFloat },
                new ClientRegistration
                {
                    ClientId = OtherClient, ClientSecret = OtherSecret, DisplayName = "Other App", RedirectUris = [OtherRedirect], OpeningFloat = OpeningFloat,
                },
            ],
        };
        options = configure?.Invoke(options) ?? options;
        var server = await WalletHost.StartAsync(options);
        return new TestWallet(server, options, clock, folder, postgres);
    }

    private readonly List<Browser> browsers = [];

    /// <summary>A fresh browser without cookies, at a loopback <paramref name="source"/> address when given; it is closed with the server.</summary>
    public Browser NewBrowser(System.Net.IPAddress? source = null)
    {
        var browser = new Browser(BaseAddress, source);
        browsers.Add(browser);
        return browser;
    }

    /// <summary>The token endpoint's answer to a form: status and JSON body.</summary>
    public async Task<(int Status, JsonElement Body)> TokenAsync(IEnumerable<KeyValuePair<string, string>> form)
    {
        using var response = await Api.PostAsync("v0/oauth2/token", new FormUrlEncodedContent(form));
        // The status is returned unchecked so tests can examine refusals too, but a body that is
        // not JSON throws here.
        return ((int)response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    /// <summary>A client-credentials token with the "payments" scope for the game's client.</summary>
    public async Task<string> PaymentsTokenAsync(string clientId = WalletOptions.GameClientId, string secret = GameSecret)
    {
        var (status, body) = await TokenAsync(new Dictionary<string, string>
        {
            ["grant_type"] = "client_credentials", ["client_id"] = clientId, ["client_secret"] = secret, ["scope"] = "payments",
        });
        // Fails on a refused request with its status, before the token is looked up.
        Assert.Equal(200, status);
        return body.GetProperty("access_token").GetString()!;
    }

    /// <summary>
    /// A null token sends no Authorization header. The caller disposes the response.
    /// </summary>
    public async Task<HttpResponseMessage> GetWithTokenAsync(string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Api.SendAsync(request);
    }

    /// <summary>Signs a new account up with a new browser, which stays signed in.</summary>
    public async Task<(string AccountId, Browser Browser)> SignUpAsync(string gamerTag)
    {
        var browser = NewBrowser();
        await browser.GetAsync("account/sign-up");
        await WalletLogin.SignUpThenInAsync(browser, gamerTag + "@example.com", gamerTag, "/wallet");
        return ((await WalletLogin.WalletAsync(browser)).GetProperty("accountId").GetString()!, browser);
    }

    /// <summary>POST /v0/payments with a token, an idempotency key and a body given as JSON text.</summary>
    public Task<(int Status, JsonElement Body)> PayAsync(string? token, string? key, string json, CancellationToken cancellationToken = default) =>
        PostPaymentAsync("v0/payments", token, key, json, cancellationToken);

    /// <summary>POST /v0/payments/lookup: what became of a key's payment, as <see cref="PayAsync"/> asks for one.</summary>
    public Task<(int Status, JsonElement Body)> LookUpAsync(string? token, string? key, string json) => PostPaymentAsync("v0/payments/lookup", token, key, json, default);

    private async Task<(int Status, JsonElement Body)> PostPaymentAsync(string path, string? token, string? key, string json, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (key is not null)
            request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await Api.SendAsync(request, cancellationToken);
        var text = await response.Content.ReadAsStringAsync(cancellationToken);
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>The operator API's answer to a request with <paramref name="key"/> as its bearer token (none when null).</summary>
    public async Task<(int Status, JsonElement Body)> OperatorAsync(HttpMethod method, string path, string? key = OperatorKey, string? json = null,
        string? idempotencyKey = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null)
            request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        if (key is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        if (idempotencyKey is not null)
            request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
        using var response = await Api.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Each client's float, as the operator API shows it.</summary>
    public async Task<Dictionary<string, long>> FloatsAsync()
    {
        var (status, body) = await OperatorAsync(HttpMethod.Get, "v0/operator/floats");
        Assert.Equal(200, status);
        return body.GetProperty("floats").EnumerateArray().ToDictionary(f => f.GetProperty("clientId").GetString()!, f => f.GetProperty("float").GetInt64());
    }

    public async ValueTask DisposeAsync()
    {
        Api.Dispose();
        browsers.ForEach(b => b.Dispose());
        // The server stops before its database is dropped and its folder removed, so it is not
        // still using them.
        await Server.DisposeAsync();
        if (postgres is not null)
            await TestPostgres.DropDatabaseAsync(postgres);
        // Pooled SQLite connections keep the database file open, which can block deleting the
        // folder. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TestFolders.Remove(folder);
    }
}
