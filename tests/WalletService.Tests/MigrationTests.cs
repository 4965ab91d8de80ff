/*
 * Builds a SQLite store from a saved SQL script, starts the wallet on it twice, and checks that
 * the old account and float survive and that the migrations are recorded as applied.
 * MakeOldStoreAsync has to run before the first start, because the host must find the file already
 * at EffectiveDatabasePath. GameFloatAsync and PayOldAccountAsync then look at the running wallet
 * through its HTTP API. The two hosts run one after the other on the same folder, so the second
 * reads what the first wrote.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using WalletService.Accounts;
using WalletService.Hosting;
using WalletService.Storage;
using WalletService.Tests.Fixtures;

namespace WalletService.Tests;

/// <summary>A wallet.db made before the store had migrations is brought up to date at start-up with its accounts and floats kept.</summary>
public sealed class MigrationTests
{
    /// <summary>
    /// Resolved against the test's output folder, so the script has to be copied there by the
    /// build.
    /// </summary>
    private const string Fixture = "Fixtures/wallet-before-migrations.sql";
    /// <summary>
    /// Chosen to differ from the configured opening float of 5, so a start that seeded the float
    /// afresh would be noticed.
    /// </summary>
    private const long KeptFloat = 4_321;

    [Fact]
    public async Task A_store_made_before_migrations_starts_with_its_accounts_and_floats_and_is_then_migrated_like_any_other()
    {
        var folder = TestFolders.New();
        try
        {
            // The options hold the SHA-256 of the operator key in hex, while GameFloatAsync sends
            // the key itself as its bearer token.
            var options = new WalletOptions
            {
                DataFolder = folder, LogToConsole = false,
                OperatorKeyHash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(TestWallet.OperatorKey))),
                Clients = [ClientRegistration.Game(TestWallet.GameSecret) with { OpeningFloat = 5 }],
            };
            await MakeOldStoreAsync(options.EffectiveDatabasePath);

            await using (var upgraded = await WalletHost.StartAsync(options))
            {
                Assert.Equal(KeptFloat, await GameFloatAsync(upgraded));
                // The old account is there to be paid, by its gamer tag.
                Assert.Equal(201, await PayOldAccountAsync(upgraded, 21));
            }
            // The second start meets a store that is already migrated. The float must read 4,321 -
            // 21 = 4,300, so neither the migration nor the opening float may be applied over it.
            await using (var again = await WalletHost.StartAsync(options))
                Assert.Equal(KeptFloat - 21, await GameFloatAsync(again));

            await using var db = WalletStore.Open(options);
            // Compares the migrations known to the code with those recorded in the database, in
            // order, so a pending one or an unknown one fails the test.
            Assert.Equal(db.Database.GetMigrations(), await db.Database.GetAppliedMigrationsAsync());
        }
        finally
        {
            // Pooled connections keep the database file open, which can stop the folder from being
            // deleted, so the pools are cleared first.
            SqliteConnection.ClearAllPools();
            TestFolders.Remove(folder);
        }
    }

    /// <summary>The schema as it was, one account and the game client's float, the way a store of that time held them.</summary>
    private static async Task MakeOldStoreAsync(string path)
    {
        // No host has run yet, so the folder for the database may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Without pooling the file is closed on dispose, before the host opens it.
        await using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The script makes the tables and the inserts follow in the same batch. The normalised
        // gamer tag comes from GamerTagRules, because the payment later finds the account by its
        // tag and must meet the same form.
        command.CommandText = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, Fixture)) + $"""
            INSERT INTO "AspNetUsers" ("Id", "GamerTag", "NormalizedGamerTag", "Balance", "UserName", "NormalizedUserName", "Email", "NormalizedEmail",
                "EmailConfirmed", "SecurityStamp", "PhoneNumberConfirmed", "TwoFactorEnabled", "LockoutEnabled", "AccessFailedCount")
            VALUES ('old-account', 'old_timer', '{GamerTagRules.Normalize("old_timer")}', 0, 'old@example.com', 'OLD@EXAMPLE.COM', 'old@example.com',
                'OLD@EXAMPLE.COM', 0, 'stamp', 0, 0, 1, 0);
            INSERT INTO "ClientFloats" ("ClientId", "Balance") VALUES ('rope-delivery', {KeptFloat});
            """;
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<long> GameFloatAsync(RunningWallet wallet)
    {
        using var api = new HttpClient { BaseAddress = wallet.BaseAddress };
        api.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", TestWallet.OperatorKey);
        var floats = JsonDocument.Parse(await api.GetStringAsync("v0/operator/floats")).RootElement.GetProperty("floats");
        // Single throws when the client's float is missing or listed twice, so an upgrade that
        // duplicated the row fails here.
        return floats.EnumerateArray().Single(f => f.GetProperty("clientId").GetString() == "rope-delivery").GetProperty("float").GetInt64();
    }

    /// <summary>
    /// Takes a payments token with the client's own credentials, pays the old account and returns
    /// the status, leaving the judgement to the caller.
    /// </summary>
    private static async Task<int> PayOldAccountAsync(RunningWallet wallet, int sats)
    {
        using var api = new HttpClient { BaseAddress = wallet.BaseAddress };
        using var tokenAnswer = await api.PostAsync("v0/oauth2/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "client_credentials", ["client_id"] = "rope-delivery", ["client_secret"] = TestWallet.GameSecret, ["scope"] = "payments",
        }));
        var token = JsonDocument.Parse(await tokenAnswer.Content.ReadAsStringAsync()).RootElement.GetProperty("access_token").GetString();
        using var pay = new HttpRequestMessage(HttpMethod.Post, "v0/payments")
        {
            Content = new StringContent($$"""{"gamertag":"old_timer","amount":{{sats}}}""", Encoding.UTF8, "application/json"),
        };
        pay.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The key is fixed, so a 201 can be had once per store; a second call with the same amount
        // would be answered as a replay.
        pay.Headers.Add("Idempotency-Key", "after-upgrade");
        using var paid = await api.SendAsync(pay);
        return (int)paid.StatusCode;
    }
}
