using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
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

    /// <summary>The operator's port, when the options turn metrics on.</summary>
    public Uri? MetricsAddress => server.MetricsAddress;

    public ManualClock Clock => (ManualClock)Options.Clock;

    public FakePayouts Payouts => (FakePayouts)Options.Payouts!;

    internal Backend.Payouts.PayoutReconciler Reconciler => server.Reconciler;

    internal Backend.Maintenance.StorePurge Purge => server.Purge;

    /// <summary>A key for the stores that need one given (SQLite makes its own).</summary>
    public const string CustomIdSecret = "test-custom-id-secret-of-32-characters-or-more";

    /// <summary>
    /// Starts a server on a fresh store from <see cref="TestBackendOptions.Loopback"/> (a manual clock, a fake wallet
    /// service, the loopback limits lifted); <paramref name="configure"/> adjusts the options.
    /// </summary>
    /// <remarks>
    /// Its replays go to the stand-in verifier (two workers), which notes each request in this run's folder, and its
    /// queue looks for due credits every 50 ms, so a credit the test's clock has made due is taken at once.
    /// </remarks>
    public static async Task<TestBackend> StartAsync(Store store, Func<BackendOptions, BackendOptions>? configure = null)
    {
        TestPostgres.SkipUnavailable(store);
        var options = TestBackendOptions.Loopback(TitleId) with
        {
            VerifierPath = StandInPath,
            VerifierWorkers = 2,
            VerificationPollInterval = TimeSpan.FromMilliseconds(50),
        };
        options = store == Store.Postgres
            ? options with { PostgresConnectionString = await Stores.NewPostgresSchemaAsync(), CustomIdSecret = CustomIdSecret }
            : options with { DatabasePath = Stores.NewSqlitePath() };
        options = configure?.Invoke(options) ?? options;
        return await StartAsync(options);
    }

    /// <summary>Starts a server with exactly these options: another server on the same store, or the same one again after a stop.</summary>
    public static async Task<TestBackend> StartAsync(BackendOptions options) => new(await BackendHost.StartAsync(options), options);

    /// <summary>The stand-in verifier's assembly, built beside the tests; asking for it names the stand-in its memory first.</summary>
    public static string StandInPath
    {
        get
        {
            _ = StandInMemory.Value;
            return Path.Combine(AppContext.BaseDirectory, "VerifierStandIn.dll");
        }
    }

    /// <summary>The folder the stand-in notes its requests in, named to it (and to every server and worker this process starts) through the environment.</summary>
    public static readonly Lazy<string> StandInMemory = new(() =>
    {
        var folder = TestFolders.New();
        Environment.SetEnvironmentVariable(VerifierStandIn.StandInScript.MemoryVariable, folder);
        return folder;
    });

    /// <summary>How many times stand-in workers were asked to verify the replay.</summary>
    public static int VerifierRequests(byte[] replay) => VerifierStandIn.StandInScript.Requests(StandInMemory.Value, Replays.Replay.Identity(replay));

    /// <summary>Collects what this server's verification queue makes of the credits it takes, from now on.</summary>
    internal Settlements WatchSettlements() => new(server.Verification);

    internal Backend.Verification.VerificationQueue Verification => server.Verification;

    internal Backend.Accounts.SessionCache Sessions => server.Sessions;

    /// <summary>Every replay credit in the store, in the order they were sent; the player as the store keeps their custom id (<see cref="HashOf"/>).</summary>
    public async Task<IReadOnlyList<ReplayCreditRow>> ReplayCreditsAsync() => (await server.Database.ReadAsync(connection => connection.QueryAsync<ReplayCreditRow>(
        "SELECT c.id, p.custom_id_hash AS player, c.level, c.state, c.reason, c.not_before, c.settled_at FROM replay_credits c JOIN players p ON p.id = c.player_id ORDER BY c.id")))
        .ToList();

    /// <summary>
    /// Starts a server that pays through <paramref name="wallet"/>: payments time out after a second, and the reconciler
    /// leaves withdrawals alone for two minutes of the manual clock and runs by itself only at start-up.
    /// </summary>
    public static Task<TestBackend> StartAsync(Store store, WalletStandIn wallet, Func<BackendOptions, BackendOptions>? configure = null) =>
        StartAsync(store, o =>
        {
            var options = o with
            {
                Payouts = null,
                WalletUrl = wallet.BaseAddress,
                WalletClientSecret = WalletStandIn.ClientSecret,
                WalletTimeout = TimeSpan.FromSeconds(1),
                ReconcileGrace = TimeSpan.FromMinutes(2),
                ReconcileInterval = TimeSpan.FromDays(1),
            };
            return configure?.Invoke(options) ?? options;
        });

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
        var (status, error, _) = await SendRawAsync(HttpMethod.Post, route, body, ticket, contentType);
        return (status, error);
    }

    /// <summary>Sends a request as it stands to a route (kept as written, escapes and all); answers the error code or, on success, the body.</summary>
    public async Task<(int Status, string Error, string Body)> SendRawAsync(HttpMethod method, string route, string? body, string? ticket,
        string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, new Uri(BaseAddress + route, UriKind.Absolute));
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue(contentType));
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var reply = await Http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        var error = reply.IsSuccessStatusCode ? "" : JsonSerializer.Deserialize<ErrorBody>(text, BackendJson.Options)!.Error;
        return ((int)reply.StatusCode, error, reply.IsSuccessStatusCode ? text : "");
    }

    /// <summary>The custom id as the store keeps it.</summary>
    public string HashOf(string customId) => server.CustomIdHash(customId);

    /// <summary>Reads the store directly.</summary>
    public Task<T> ReadAsync<T>(Func<System.Data.Common.DbConnection, Task<T>> read) => server.Database.ReadAsync(read);

    /// <summary>The player's balances and what their ledger rows add up to.</summary>
    public Task<Books> BooksAsync(string customId) => server.Database.ReadAsync(async connection =>
    {
        var hash = HashOf(customId);
        var money = await connection.QuerySingleAsync<(long Pt, long Sr)>("SELECT pt, sr FROM players WHERE custom_id_hash = @hash", new { hash });
        var sums = (await connection.QueryAsync<(string Currency, long Total, long Rows)>(
            "SELECT l.currency, SUM(l.delta), COUNT(*) FROM ledger l JOIN players p ON p.id = l.player_id WHERE p.custom_id_hash = @hash GROUP BY l.currency",
            new { hash })).ToDictionary(s => s.Currency);
        return new Books(money.Pt, money.Sr,
            sums.TryGetValue("PT", out var pt) ? pt.Total : 0, sums.TryGetValue("SR", out var sr) ? sr.Total : 0,
            sums.Values.Sum(s => s.Rows));
    });

    /// <summary>Counts the rows of every table: a refused request must leave them all as they were.</summary>
    public Task<string> FingerprintAsync() => server.Database.ReadAsync(async connection =>
    {
        var parts = new List<string>();
        foreach (var table in new[] { "players", "sessions", "ledger", "statistics", "wallet_links", "wallet_accounts", "withdrawals", "player_events", "documents",
            "wheel_spins", "attempt_tickets", "replay_credits", "wallet_login_starts" })
            parts.Add(table + "=" + await connection.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM {table}"));
        parts.Add("money=" + await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(pt * 1000 + sr), 0) FROM players"));
        parts.Add("names=" + string.Join(",", await connection.QueryAsync<string?>("SELECT display_name FROM players ORDER BY id")));
        parts.Add("stats=" + await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(value), 0) FROM statistics"));
        parts.Add("used=" + await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM attempt_tickets WHERE used_by IS NOT NULL"));
        parts.Add("redeemed=" + await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM wallet_login_starts WHERE redeemed_at IS NOT NULL"));
        return string.Join(" ", parts);
    });

    /// <summary>Links a wallet-service account to the player (by default one of their own), as the wallet login does.</summary>
    public Task LinkWalletAsync(string customId, string? walletAccountId = null, string? gamertag = null) =>
        server.LinkWalletAsync(customId, Options.Clock, walletAccountId, gamertag);

    /// <summary>Each player's books: balances against their ledger, and what was credited against the balance and the withdrawals.</summary>
    public async Task<IReadOnlyList<Audit>> AuditAsync() => (await server.Database.ReadAsync(connection => connection.QueryAsync<Audit>(
        """
        SELECT p.public_id, p.pt, p.sr,
            (SELECT CAST(COALESCE(SUM(l.delta), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id AND l.currency = 'PT') AS ledger_pt,
            (SELECT CAST(COALESCE(SUM(l.delta), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id AND l.currency = 'SR') AS ledger_sr,
            (SELECT CAST(COALESCE(SUM(l.delta), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id AND l.currency = 'PT'
                AND l.reason NOT IN ('withdraw', 'withdraw refused')) AS credited,
            (SELECT CAST(COALESCE(SUM(w.amount), 0) AS BIGINT) FROM withdrawals w WHERE w.player_id = p.id AND w.status = 'Paid') AS paid,
            (SELECT CAST(COALESCE(SUM(w.amount), 0) AS BIGINT) FROM withdrawals w WHERE w.player_id = p.id AND w.status = 'Pending') AS pending,
            (SELECT COUNT(*) FROM ledger l WHERE l.player_id = p.id AND l.currency = 'PT' AND l.reason = 'withdraw refused') AS refunds
        FROM players p ORDER BY p.id
        """))).AsList();

    /// <summary>The sats of paid withdrawals by wallet account, as the store has them.</summary>
    public async Task<IReadOnlyDictionary<string, long>> PaidByAccountAsync() =>
        (await server.Database.ReadAsync(connection => connection.QueryAsync<(string Account, long Paid)>(
            "SELECT wallet_account_id, CAST(SUM(amount) AS BIGINT) FROM withdrawals WHERE status = 'Paid' GROUP BY wallet_account_id")))
        .ToDictionary(r => r.Account, r => r.Paid);

    /// <summary>Every player's ledger sums to their balances, and everything credited is in the balance or paid out.</summary>
    public async Task AssertSettledBooksAsync()
    {
        foreach (var audit in await AuditAsync())
        {
            Assert.True(audit.Balanced, audit.ToString());
            Assert.Equal((0L, audit.Credited), (audit.Pending, audit.Pt + audit.Paid));
        }
    }

    /// <summary>Moves the player's balances to the given values through ledger rows, as a support grant would.</summary>
    public Task SetBalancesAsync(string customId, long pt, long sr) => server.SetBalancesAsync(customId, Options.Clock, pt, sr);

    /// <summary>Gives the player earned sats as a wheel prize does: the balance, the lifetime sats and the score.</summary>
    public Task GrantAsync(string customId, long sats) => server.GrantAsync(customId, Options.Clock, sats);
}

public sealed record Audit
{
    public string PublicId { get; init; } = "";
    public long Pt { get; init; }
    public long Sr { get; init; }
    public long LedgerPt { get; init; }
    public long LedgerSr { get; init; }
    /// <summary>Sats that reached the balance other than through withdrawals and their refunds.</summary>
    public long Credited { get; init; }
    public long Paid { get; init; }
    public long Pending { get; init; }
    /// <summary>Ledger rows that gave a withdrawal's sats back.</summary>
    public long Refunds { get; init; }

    public bool Balanced => Pt == LedgerPt && Sr == LedgerSr;
}

/// <summary>A replay's credit as the store keeps it.</summary>
public sealed record ReplayCreditRow
{
    public long Id { get; init; }
    public string Player { get; init; } = "";
    public int Level { get; init; }
    public string State { get; init; } = "";
    public string? Reason { get; init; }
    public long NotBefore { get; init; }
    public long? SettledAt { get; init; }
}

/// <param name="LedgerRows">Ledger rows of both currencies.</param>
public sealed record Books(long Pt, long Sr, long LedgerPt, long LedgerSr, long LedgerRows)
{
    public bool Balanced => Pt == LedgerPt && Sr == LedgerSr;
}
