using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Backend.Storage;
using Dapper;

namespace Backend.Tests.Fixtures;

/// <summary>A real server on loopback over one of the stores, with helpers to log players in and to audit the books.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string TitleId = "RopeDeliveryTests";

    private static readonly HttpClient Http = new();

    private readonly RunningBackend server;

    private TestBackend(RunningBackend server, BackendOptions options)
    {
        this.server = server;
        Options = options;
    }

    public BackendOptions Options { get; }

    public Uri BaseAddress => server.BaseAddress;

    public ManualClock Clock => (ManualClock)Options.Clock;

    public FakePayouts Payouts => (FakePayouts)Options.Payouts!;

    /// <summary>Starts a server on a fresh store; <paramref name="configure"/> adjusts the options (the clock is manual, the wallet service fake).</summary>
    public static async Task<TestBackend> StartAsync(Store store, Func<BackendOptions, BackendOptions>? configure = null)
    {
        Stores.SkipUnavailable(store);
        var options = new BackendOptions
        {
            TitleId = TitleId,
            Clock = new ManualClock(),
            Payouts = new FakePayouts(),
            LogToConsole = false,
        };
        options = store == Store.Postgres
            ? options with { PostgresConnectionString = await Stores.NewPostgresSchemaAsync() }
            : options with { DatabasePath = Stores.NewSqlitePath() };
        options = configure?.Invoke(options) ?? options;
        return new TestBackend(await BackendHost.StartAsync(options), options);
    }

    public ValueTask DisposeAsync() => server.DisposeAsync();

    public BackendClient NewClient() => new() { TitleId = TitleId, ServerAddress = BaseAddress };

    public async Task<TestPlayer> LoginAsync(string customId)
    {
        var client = NewClient();
        var login = await Calls.Await<LoginResult>((ok, fail) => client.LoginWithCustomId(
            new LoginWithCustomIdRequest
            {
                CustomId = customId,
                CreateAccount = true,
                InfoRequestParameters = new CombinedInfoRequest { GetUserVirtualCurrency = true },
            }, ok, fail));
        return new TestPlayer(client, customId, login);
    }

    /// <summary>Sends a body as it stands, for requests the client library would never send.</summary>
    public async Task<(int Status, string Error)> PostRawAsync(string route, string? body, string? ticket, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, route));
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue(contentType));
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var reply = await Http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        var error = reply.IsSuccessStatusCode ? "" : JsonSerializer.Deserialize<ErrorBody>(text, BackendJson.Options)!.Error;
        return ((int)reply.StatusCode, error);
    }

    /// <summary>Reads the store directly.</summary>
    public Task<T> ReadAsync<T>(Func<System.Data.Common.DbConnection, Task<T>> read) => server.Database.ReadAsync(read);

    /// <summary>The player's balances and what their ledger rows add up to.</summary>
    public Task<Books> BooksAsync(string customId) => server.Database.ReadAsync(async connection =>
    {
        var money = await connection.QuerySingleAsync<(long Pt, long Sr)>("SELECT pt, sr FROM players WHERE custom_id = @customId", new { customId });
        var sums = (await connection.QueryAsync<(string Currency, long Total, long Rows)>(
            "SELECT l.currency, SUM(l.delta), COUNT(*) FROM ledger l JOIN players p ON p.id = l.player_id WHERE p.custom_id = @customId GROUP BY l.currency",
            new { customId })).ToDictionary(s => s.Currency);
        return new Books(money.Pt, money.Sr,
            sums.TryGetValue("PT", out var pt) ? pt.Total : 0, sums.TryGetValue("SR", out var sr) ? sr.Total : 0,
            sums.Values.Sum(s => s.Rows));
    });

    /// <summary>Counts the rows of every table: a refused request must leave them all as they were.</summary>
    public Task<string> FingerprintAsync() => server.Database.ReadAsync(async connection =>
    {
        var parts = new List<string>();
        foreach (var table in new[] { "players", "sessions", "ledger", "statistics", "wallet_links", "withdrawals", "player_events", "wheel_spins" })
            parts.Add(table + "=" + await connection.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM {table}"));
        parts.Add("money=" + await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(pt * 1000 + sr), 0) FROM players"));
        parts.Add("names=" + string.Join(",", await connection.QueryAsync<string?>("SELECT display_name FROM players ORDER BY id")));
        parts.Add("stats=" + await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(value), 0) FROM statistics"));
        return string.Join(" ", parts);
    });

    /// <summary>Records a wallet-service account for the player, as the wallet login will.</summary>
    public Task LinkWalletAsync(string customId) => server.Database.WriteAsync(async (connection, transaction) =>
    {
        var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, customId);
        await WalletRows.LinkAsync(connection, transaction, player!.Id, new WalletLink { WalletUserId = "wallet-" + customId }, Options.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        return 0;
    });

    /// <summary>Moves the player's balances to the given values through ledger rows, as a support grant would.</summary>
    public Task SetBalancesAsync(string customId, long pt, long sr) => server.Database.WriteAsync(async (connection, transaction) =>
    {
        var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, customId);
        var money = await CurrencyRows.LockAsync(connection, transaction, server.Database.Dialect, player!.Id);
        var now = Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.PT, pt - money.Pt, "test grant", now);
        await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.SR, sr - money.Sr, "test grant", now);
        return 0;
    });
}

/// <param name="LedgerRows">Ledger rows of both currencies.</param>
public sealed record Books(long Pt, long Sr, long LedgerPt, long LedgerSr, long LedgerRows)
{
    public bool Balanced => Pt == LedgerPt && Sr == LedgerSr;
}
