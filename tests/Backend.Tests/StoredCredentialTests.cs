/*
 * Checks how custom ids and session tickets rest in the store, and what becomes of accounts when
 * the store or its key changes hands. One test reads the stored texts back and tries each as a
 * credential. Another builds a store at an older schema version by hand and lets the server
 * migrate it on starting. The last two reopen a store under the same key, which must find the same
 * accounts, and under a different key, which must be refused without altering anything.
 */
using Backend.Client.Models;
using Backend.Storage;
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>What a copy of the store gives away: no custom id and no ticket that would log anyone in.</summary>
public sealed class StoredCredentialTests
{
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_copied_store_holds_nothing_that_logs_anyone_in(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("device-4f1c");
        await backend.GrantAsync("device-4f1c", 1);

        // The public id is read along with the two hashes, so it too is tried as a custom id and
        // as a ticket below.
        var texts = await backend.ReadAsync(async connection =>
            (await connection.QueryAsync<string>("SELECT custom_id_hash FROM players UNION ALL SELECT public_id FROM players UNION ALL SELECT ticket_hash FROM sessions"))
            .AsList());

        // Looks for the clear value inside each text, so one stored with a prefix or within a
        // longer string is caught as well.
        Assert.DoesNotContain(texts, t => t.Contains(player.CustomId, StringComparison.Ordinal) || t.Contains(player.Ticket, StringComparison.Ordinal));
        foreach (var text in texts)
        {
            // CreateAccount must be false: otherwise an unknown custom id could open a new account
            // instead of answering 404, and the test would prove nothing.
            var login = await Assert.ThrowsAsync<BackendFailure>(() => Calls.Await<LoginResult>((ok, fail) => backend.NewClient().LoginWithCustomId(
                new LoginWithCustomIdRequest { CustomId = text, CreateAccount = false }, ok, fail)));
            Assert.Equal(404, login.Error.HttpStatus);
            Assert.Equal(401, (await backend.PostRawAsync("client/get-account-info", "{}", text)).Status);
        }
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Players_of_a_store_with_clear_ids_keep_their_accounts_and_earned_scores(Store store)
    {
        // Skips before anything touches PostgreSQL, as the schema is made here ahead of any
        // server.
        TestPostgres.SkipUnavailable(store);
        var postgres = store == Store.Postgres ? await Stores.NewPostgresSchemaAsync() : null;
        var sqlite = Stores.NewSqlitePath();
        // The store as the server before keyed custom ids left it: two players, one with a forged score.
        await using (Database old = postgres is null ? SqliteDatabase.Open(sqlite, "FULL") : new PostgresDatabase(postgres))
        {
            // Stops at schema version 2, where players still have the clear custom_id column that
            // the insert below fills. The server started afterwards migrates the rest.
            await Schema.MigrateAsync(old, 2);
            // P1 was credited 42 but has a score of 1,000,000, the forged one. P2 has a balance of
            // 0 but was credited 7 over its lifetime, which matches its score. The ledger and
            // statistics rows name players 1 and 2, relying on the fresh table numbering them in
            // insertion order.
            await old.WriteAsync((connection, transaction) => connection.ExecuteAsync(
                """
                INSERT INTO players (public_id, custom_id, created_at, sr_day, credit_allowance, credit_checked_at, pt, lifetime_credited)
                VALUES ('P1', 'old-phone', 0, 0, 200, 0, 42, 42), ('P2', 'old-tablet', 0, 0, 200, 0, 0, 7);
                INSERT INTO ledger (player_id, currency, delta, reason, created_at) VALUES (1, 'PT', 42, 'addPoint', 0);
                INSERT INTO statistics (player_id, name, value, reached_at) VALUES (1, 'PlayerScore', 1000000, 0), (2, 'PlayerScore', 7, 0);
                """, transaction: transaction));
        }

        await using var backend = await TestBackend.StartAsync(store, o => o with { PostgresConnectionString = postgres, DatabasePath = sqlite });
        var phone = await backend.LoginAsync("old-phone");
        var tablet = await backend.LoginAsync("old-tablet");

        // The old public id with NewlyCreated false shows that the clear id from the old store was
        // matched to its account, not registered anew.
        Assert.Equal(("P1", false, 42), (phone.Login.PlayerId, phone.Login.NewlyCreated, phone.Login.InfoResultPayload!.UserVirtualCurrency!["PT"]));
        Assert.Equal(("P2", false), (tablet.Login.PlayerId, tablet.Login.NewlyCreated));
        Assert.Equal(new Books(42, 0, 42, 0, 1), await backend.BooksAsync("old-phone"));
        var board = await Calls.Await<GetLeaderboardResult>((ok, fail) => phone.Client.GetLeaderboard(
            new GetLeaderboardRequest { StatisticName = "PlayerScore", MaxResultsCount = 10 }, ok, fail));
        // P1 falls from 1,000,000 to the 42 credited. P2 keeps 7 although its balance is 0, so the
        // score is held to lifetime credits and not to the balance.
        Assert.Equal([("P1", 42), ("P2", 7)], board.Leaderboard.Select(e => (e.PlayerId, e.StatValue)));
        // Counts rows that still hold a clear id in the hash column or are not marked as keyed;
        // after both logins none may be left.
        Assert.Equal(0, await backend.ReadAsync(connection =>
            connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE custom_id_hash IN ('old-phone', 'old-tablet') OR custom_id_keyed = 0")));
    }

    [Fact]
    public async Task The_embedded_store_makes_its_key_once_and_keeps_it_private()
    {
        var path = Stores.NewSqlitePath();
        // The block disposes the first server before the key is read and the store is opened
        // again.
        await using (var first = await TestBackend.StartAsync(Store.Sqlite, o => o with { DatabasePath = path }))
            await first.LoginAsync("kept");
        var keyFile = Path.Combine(Path.GetDirectoryName(path)!, Backend.Security.CustomIdKey.FileName);
        var key = await File.ReadAllTextAsync(keyFile);

        await using var again = await TestBackend.StartAsync(Store.Sqlite, o => o with { DatabasePath = path });
        // The account is found again only if the custom id hashes to the same value, so this tests
        // the key in use and the next assertion the file itself.
        Assert.False((await again.LoginAsync("kept")).Login.NewlyCreated);
        Assert.Equal(key, await File.ReadAllTextAsync(keyFile));
        // Unix file modes do not exist on Windows. Elsewhere the mode must be exactly read and
        // write for the owner; any bit for the group or others fails.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
    }
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_server_with_another_custom_id_key_refuses_to_start_and_the_players_keep_their_accounts(Store store)
    {
        // The first server seals under its key: the shared secret on PostgreSQL, the key file beside a SQLite store.
        await using var first = await TestBackend.StartAsync(store);
        await first.LoginAsync("returning");
        // Taken after the login, so the player's account is part of what must stay the same.
        var before = await first.FingerprintAsync();
        // Releases the store before the next servers open it. The await using disposes again at
        // the end, so a second disposal must do no harm.
        await first.DisposeAsync();
        var storeSetting = store == Store.Postgres
            ? "--Backend:PostgresConnectionString=" + first.Options.PostgresConnectionString
            : "--Backend:DatabasePath=" + first.Options.DatabasePath;
        var otherKey = "another-custom-id-secret-of-32-characters-or-more";

        // The refusal is checked twice: as a separate process, for the exit code and message an
        // operator sees, and then in-process, for the exception type.
        var (exitCode, error) = await ServerProgram.RefusedStartAsync(storeSetting, "--Backend:TitleId=" + TestBackend.TitleId,
            "--Backend:CustomIdSecret=" + otherKey);

        Assert.Equal(1, exitCode);
        Assert.Contains("The backend does not start: The store's custom ids are sealed under another key", error, StringComparison.Ordinal);
        await Assert.ThrowsAsync<Backend.Security.WrongCustomIdKeyException>(() =>
            TestBackend.StartAsync(first.Options with { CustomIdSecret = otherKey }));
        await using var again = await TestBackend.StartAsync(first.Options);
        // An equal fingerprint shows that neither refused start wrote to the store; the login
        // after it shows that the first key still opens the account.
        Assert.Equal(before, await again.FingerprintAsync());
        Assert.False((await again.LoginAsync("returning")).Login.NewlyCreated);
    }
}
