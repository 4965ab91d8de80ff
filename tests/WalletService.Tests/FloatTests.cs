/*
 * Checks how each client's float limits its payments and how the float is opened and funded, over
 * HTTP, through the command line and across restarts. Each test starts its own TestWallet, so
 * floats, payments and idempotency keys are not shared between cases. The payment tests sign up a
 * payee, take a client-credentials token, pay, then compare three views that must agree: the
 * answers, the payee's balance and the floats listed by the operator API. The funding tests start
 * from a known float and read it back afterwards, so a refusal must also leave it unchanged.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using WalletService.Hosting;
using WalletService.Tests.Fixtures;

namespace WalletService.Tests;

/// <summary>The clients' floats: payments draw on them and are refused whole past them; the operator funds them and sees them.</summary>
public sealed class FloatTests
{
    /// <summary>
    /// In this raw string single braces are literal and doubled ones interpolate, so Body("payee",
    /// 300) gives {"gamertag":"payee","amount":300}. The tag goes in unescaped and must need no
    /// JSON escaping.
    /// </summary>
    private static string Body(string gamerTag, long amount) => $$"""{"gamertag":"{{gamerTag}}","amount":{{amount}}}""";

    public static TheoryData<Store, long, long[], string[], long> Draws()
    {
        // the game client's float, the payments asked for in turn, their statuses, the float after
        var cases = new TheoryData<Store, long, long[], string[], long>();
        // Every case is added once per store, so the four cases below make eight rows.
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, 500, [1_000_000, 1_000_000], ["failed", "failed"], 500);
            // 300 of 500 leaves 200. The second 300 does not fit and takes nothing, so the 200
            // after it still completes and ends at exactly 0. A partial draw or a stop at the
            // first refusal would change these results.
            cases.Add(store, 500, [300, 300, 200], ["completed", "failed", "completed"], 0);
            cases.Add(store, 500, [500, 1], ["completed", "failed"], 0);
            cases.Add(store, 0, [1], ["failed"], 0);
        }
        return cases;
    }

    /// <summary>
    /// StartAsync asks TestPostgres.SkipUnavailable before it creates anything; SkippableTheory is
    /// what lets a skip raised there count as skipped rather than failed.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Draws))]
    public async Task Payments_draw_on_their_clients_float_and_one_past_it_is_refused_whole(Store store, long opening, long[] amounts, string[] statuses, long floatAfter)
    {
        // Only the first client's opening float is replaced. The second keeps its own, so the
        // check of both floats below also shows that payments leave the other client's float
        // alone.
        await using var wallet = await TestWallet.StartAsync(store, o => o with { Clients = [o.Clients[0] with { OpeningFloat = opening }, o.Clients[1]] });
        var (_, browser) = await wallet.SignUpAsync("payee");
        var token = await wallet.PaymentsTokenAsync();

        var answers = new List<(int Status, string? State, string? Reason)>();
        for (var i = 0; i < amounts.Length; i++)
        {
            // The key is built from the index, so each payment is a new one even when amounts
            // repeat, and a refused one can be asked for again by its index.
            var (status, body) = await wallet.PayAsync(token, "key-" + i, Body("payee", amounts[i]));
            answers.Add((status, body.GetProperty("status").GetString(), body.GetProperty("failureReason").GetString()));
        }

        // A refused payment is still created and answered 201; the refusal shows only in the
        // body's status and failureReason. A completed one carries a null reason.
        Assert.Equal(statuses.Select(s => (201, (string?)s, s == "failed" ? "insufficient_float" : null)), answers);
        var paid = amounts.Zip(statuses).Where(a => a.Second == "completed").Sum(a => a.First);
        Assert.Equal(paid, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
        Assert.Equal(new Dictionary<string, long> { ["rope-delivery"] = floatAfter, [TestWallet.OtherClient] = TestWallet.OpeningFloat }, await wallet.FloatsAsync());
        // A refused payment is answered again for its key, however the float has grown since.
        Assert.Equal(201, (await wallet.OperatorAsync(HttpMethod.Post, "v0/operator/floats/rope-delivery", json: """{"sats":2000000}""", idempotencyKey: "top-up")).Status);
        if (statuses.Contains("failed"))
        {
            // Takes the first refused payment; for 300, 300, 200 that is index 1, sent again as
            // "key-1" with 300. The top-up of 2,000,000 would cover any amount in the table, so
            // "failed" here can only be the remembered answer, and 200 instead of 201 marks it as
            // a replay.
            var refused = Array.IndexOf(statuses, "failed");
            var (again, replayed) = await wallet.PayAsync(token, "key-" + refused, Body("payee", amounts[refused]));
            Assert.Equal((200, "failed"), (again, replayed.GetProperty("status").GetString()));
        }
        // The payee's balance must not have moved, which shows the replay paid nothing late.
        Assert.Equal(paid, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Parallel_payments_take_the_last_sats_of_a_float_once(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store, o => o with { Clients = [o.Clients[0] with { OpeningFloat = 100 }, o.Clients[1]] });
        var (_, browser) = await wallet.SignUpAsync("racer");
        var token = await wallet.PaymentsTokenAsync();

        // Ten distinct keys keep the payments from being replays of one another, and Task.Run lets
        // them overlap, so they compete for the same float.
        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() => wallet.PayAsync(token, "race-" + i, Body("racer", 30)))));

        // 100 sats cover three payments of 30 and leave 10, too few for a fourth. More than three
        // completed would mean two payments had spent the same sats.
        Assert.Equal(3, answers.Count(a => a.Body.GetProperty("status").GetString() == "completed"));
        Assert.Equal(7, answers.Count(a => a.Body.GetProperty("failureReason").GetString() == "insufficient_float"));
        Assert.Equal(90, (await WalletLogin.WalletAsync(browser)).GetProperty("balance").GetInt64());
        Assert.Equal(10, (await wallet.FloatsAsync())["rope-delivery"]);
    }

    /// <summary>
    /// The test first funds 100 under "f-1", so each row starts at 1,000,100. "f-2" is a fresh key,
    /// while "f-1" exercises a replay or a conflict. Only the "funded" row moves the float, to
    /// 1,000,350.
    /// </summary>
    public static TheoryData<string, string?, string, string?, string, int, string?, long> Fundings() => new()
    {
        // case, operator key sent, client, idempotency key, body, status, error, the game client's float after
        { "funded", TestWallet.OperatorKey, "rope-delivery", "f-2", """{"sats":250}""", 201, null, TestWallet.OpeningFloat + 250 + 100 },
        { "same key again", TestWallet.OperatorKey, "rope-delivery", "f-1", """{"sats":100}""", 200, null, TestWallet.OpeningFloat + 100 },
        { "same key, other amount", TestWallet.OperatorKey, "rope-delivery", "f-1", """{"sats":101}""", 409, "idempotency_key_reused", TestWallet.OpeningFloat + 100 },
        { "wrong operator key", "operator-key-of-someone-else-0123456789", "rope-delivery", "f-2", """{"sats":250}""", 401, null, TestWallet.OpeningFloat + 100 },
        { "no operator key", null, "rope-delivery", "f-2", """{"sats":250}""", 401, null, TestWallet.OpeningFloat + 100 },
        { "a client's secret as the key", TestWallet.GameSecret, "rope-delivery", "f-2", """{"sats":250}""", 401, null, TestWallet.OpeningFloat + 100 },
        { "unknown client", TestWallet.OperatorKey, "no-such-client", "f-2", """{"sats":250}""", 404, "client_not_found", TestWallet.OpeningFloat + 100 },
        { "no idempotency key", TestWallet.OperatorKey, "rope-delivery", null, """{"sats":250}""", 400, "invalid_request", TestWallet.OpeningFloat + 100 },
        { "zero sats", TestWallet.OperatorKey, "rope-delivery", "f-2", """{"sats":0}""", 400, "invalid_request", TestWallet.OpeningFloat + 100 },
        { "fractional sats", TestWallet.OperatorKey, "rope-delivery", "f-2", """{"sats":2.5}""", 400, "invalid_request", TestWallet.OpeningFloat + 100 },
        { "sats as a string", TestWallet.OperatorKey, "rope-delivery", "f-2", """{"sats":"250"}""", 400, "invalid_request", TestWallet.OpeningFloat + 100 },
        { "whole sats written as a fraction", TestWallet.OperatorKey, "rope-delivery", "f-2", """{"sats":250.0}""", 400, "invalid_request", TestWallet.OpeningFloat + 100 },
        { "past every sat there is", TestWallet.OperatorKey, "rope-delivery", "f-2", """{"sats":2100000000000000}""", 422, "float_over_max", TestWallet.OpeningFloat + 100 },
    };

    [SkippableTheory, MemberData(nameof(Fundings))]
    public async Task The_operator_api_funds_a_registered_clients_float_once_per_key_and_only_with_the_operator_key(
        string _, string? operatorKey, string clientId, string? idempotencyKey, string body, int status, string? error, long floatAfter)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        Assert.Equal(201, (await wallet.OperatorAsync(HttpMethod.Post, "v0/operator/floats/rope-delivery", json: """{"sats":100}""", idempotencyKey: "f-1")).Status);

        // The key is passed even when null, because leaving the argument out would send the valid
        // default key.
        var (answered, reply) = await wallet.OperatorAsync(HttpMethod.Post, "v0/operator/floats/" + clientId, operatorKey, body, idempotencyKey);
        var (listed, _) = await wallet.OperatorAsync(HttpMethod.Get, "v0/operator/floats", operatorKey);

        Assert.Equal(status, answered);
        // The 401 rows have no expected error and skip both branches, so their body is not read;
        // an empty one would make GetProperty throw.
        if (error is not null)
            Assert.Equal(error, reply.GetProperty("error").GetString());
        else if (status < 300)
            Assert.Equal(("rope-delivery", floatAfter), (reply.GetProperty("clientId").GetString(), reply.GetProperty("float").GetInt64()));
        // The listing was asked for with the same key, so reading the floats must be refused
        // exactly when funding is refused for its key.
        Assert.Equal(status == 401 ? 401 : 200, listed);
        Assert.Equal(floatAfter, (await wallet.FloatsAsync())["rope-delivery"]);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_fund_command_adds_to_a_registered_clients_float_in_the_store_its_settings_name(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var settings = SettingsOf(wallet.Options);

        // The commands run while the server is still up on the same store, so the final check also
        // shows that the running server reports sats added from outside it.
        var funded = await RunAsync(["fund", "--client", "rope-delivery", "--sats", "250", .. settings]);
        var unknown = await RunAsync(["fund", "--client", "no-such-client", "--sats", "250", .. settings]);
        var none = await RunAsync(["fund", "--client", "rope-delivery", "--sats", "0", .. settings]);
        var missing = await RunAsync(["fund", "--client", "rope-delivery", .. settings]);

        var total = (TestWallet.OpeningFloat + 250).ToString(CultureInfo.InvariantCulture);
        Assert.Equal((0, $"rope-delivery: float {total} sats (+250)"), (funded.Code, funded.Output.Trim()));
        Assert.Equal(1, unknown.Code);
        Assert.Contains("No client 'no-such-client' is registered", unknown.Error, StringComparison.Ordinal);
        Assert.Equal(2, none.Code);
        Assert.NotEqual(0, missing.Code);
        Assert.Contains("--sats", missing.Error, StringComparison.Ordinal);
        Assert.Equal(new Dictionary<string, long> { ["rope-delivery"] = TestWallet.OpeningFloat + 250, [TestWallet.OtherClient] = TestWallet.OpeningFloat },
            await wallet.FloatsAsync());
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_store_from_before_the_floats_gets_them_opened_at_start_and_an_open_float_keeps_its_sats(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        await wallet.Server.StopAsync();
        // The server is stopped first, so it is not using the tables while they are dropped.
        await MakeStoreFromBeforeFloatsAsync(wallet.Options);

        await using (var upgraded = await WalletHost.StartAsync(wallet.Options))
            Assert.Equal(TestWallet.OpeningFloat, await FloatOfGameAsync(upgraded));
        // A float already open is never reset by the setting, and funding counts.
        Assert.Equal(0, (await RunAsync(["fund", "--client", "rope-delivery", "--sats", "7", .. SettingsOf(wallet.Options)])).Code);
        // The opening float is now 5, so a reset would show 5. The expected 1,000,007 needs both
        // the old float and the 7 sats funded while no server was running.
        await using var restarted = await WalletHost.StartAsync(wallet.Options with { Clients = [wallet.Options.Clients[0] with { OpeningFloat = 5 }] });

        Assert.Equal(TestWallet.OpeningFloat + 7, await FloatOfGameAsync(restarted));
    }

    private static string[] SettingsOf(WalletOptions options) => options.PostgresConnectionString is { } postgres
        ? [$"--Wallet:PostgresConnectionString={postgres}"]
        : [$"--Wallet:DataFolder={options.DataFolder}"];

    private static async Task<long> FloatOfGameAsync(RunningWallet server)
    {
        // wallet.Api points at the address of the stopped server, so the server under test needs a
        // client of its own.
        using var api = new HttpClient { BaseAddress = server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v0/operator/floats");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TestWallet.OperatorKey);
        using var answer = await api.SendAsync(request);
        var floats = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("floats");
        return floats.EnumerateArray().Single(f => f.GetProperty("clientId").GetString() == "rope-delivery").GetProperty("float").GetInt64();
    }

    /// <summary>
    /// A store from before the floats was also from before migrations: it has neither their tables nor a migrations
    /// history, nor the sign-in sessions' table, which came later still.
    /// </summary>
    private static async Task MakeStoreFromBeforeFloatsAsync(WalletOptions options)
    {
        // Quoted names keep their case in Postgres and are accepted by SQLite too, so one text
        // serves both. Without IF EXISTS, a renamed or missing table fails the test instead of
        // leaving the store half converted.
        const string drop = "DROP TABLE \"ClientFloats\"; DROP TABLE \"FloatFundings\"; DROP TABLE \"SignInSessions\"; DROP TABLE \"__EFMigrationsHistory\";";
        if (options.PostgresConnectionString is { } postgres)
        {
            await using var connection = new NpgsqlConnection(postgres);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(drop, connection);
            await command.ExecuteNonQueryAsync();
            // Disposed connections stay open in the pool; clearing it makes the next server start
            // on new ones.
            NpgsqlConnection.ClearAllPools();
            return;
        }
        // The block closes the connection before the pools are cleared below, so no handle to the
        // database file lingers from here.
        await using (var sqlite = new SqliteConnection($"Data Source={options.EffectiveDatabasePath}"))
        {
            await sqlite.OpenAsync();
            await using var command = new SqliteCommand(drop, sqlite);
            await command.ExecuteNonQueryAsync();
        }
        SqliteConnection.ClearAllPools();
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(string[] args)
    {
        // The command writes to these instead of the console, so output and errors can be checked
        // separately for each run.
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await WalletCommandLine.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
