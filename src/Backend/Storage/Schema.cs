using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>
/// The tables, created and migrated at start-up. Each migration runs once, in its own transaction, and leaves its
/// number in schema_version; a store whose version is newer than this build knows is refused.
/// Times are Unix milliseconds (UTC) in both engines.
/// </summary>
internal static class Schema
{
    private static readonly Func<SqlDialect, string>[] Migrations =
    [
        d => $"""
            CREATE TABLE players (
                id {d.IdentityColumn},
                public_id TEXT NOT NULL UNIQUE,
                custom_id TEXT NOT NULL UNIQUE,
                display_name TEXT NULL,
                display_key TEXT NULL UNIQUE,
                created_at BIGINT NOT NULL,
                pt BIGINT NOT NULL DEFAULT 0 CHECK (pt >= 0),
                sr BIGINT NOT NULL DEFAULT 0 CHECK (sr >= 0),
                sr_day BIGINT NOT NULL DEFAULT 0,
                lifetime_credited BIGINT NOT NULL DEFAULT 0,
                credit_allowance {d.RealType} NOT NULL,
                credit_checked_at BIGINT NOT NULL
            );
            CREATE TABLE sessions (
                ticket_hash TEXT PRIMARY KEY,
                player_id BIGINT NOT NULL REFERENCES players (id),
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                revoked_at BIGINT NULL
            );
            CREATE INDEX sessions_player ON sessions (player_id);
            CREATE TABLE ledger (
                id {d.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                currency TEXT NOT NULL,
                delta BIGINT NOT NULL,
                reason TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX ledger_player ON ledger (player_id, currency);
            CREATE TABLE statistics (
                player_id BIGINT NOT NULL REFERENCES players (id),
                name TEXT NOT NULL,
                value BIGINT NOT NULL,
                reached_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, name)
            );
            CREATE INDEX statistics_rank ON statistics (name, value DESC, reached_at, player_id);
            CREATE TABLE wallet_links (
                player_id BIGINT PRIMARY KEY REFERENCES players (id),
                wallet_user_id TEXT NOT NULL,
                gamertag TEXT NULL,
                email TEXT NULL,
                linked_at BIGINT NOT NULL
            );
            CREATE TABLE withdrawals (
                id {d.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                amount BIGINT NOT NULL CHECK (amount > 0),
                cash_out_day BIGINT NOT NULL,
                status TEXT NOT NULL,
                payout_reference TEXT NULL,
                created_at BIGINT NOT NULL,
                settled_at BIGINT NULL
            );
            CREATE INDEX withdrawals_status ON withdrawals (status);
            CREATE TABLE player_events (
                id {d.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                name TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            """,
        _ => """
            CREATE TABLE invite_codes (
                player_id BIGINT PRIMARY KEY REFERENCES players (id),
                code TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE invitations (
                invitee_id BIGINT PRIMARY KEY REFERENCES players (id),
                inviter_id BIGINT NOT NULL REFERENCES players (id),
                redeemed_at BIGINT NOT NULL
            );
            CREATE INDEX invitations_inviter ON invitations (inviter_id);
            """,
    ];

    public static int LatestVersion => Migrations.Length;

    public static async Task MigrateAsync(Database database)
    {
        while (!await database.WriteAsync((connection, transaction) => ApplyNextAsync(database.Dialect, connection, transaction)).ConfigureAwait(false))
        {
        }
    }

    /// <summary>Applies the first missing migration; true when none was missing.</summary>
    private static async Task<bool> ApplyNextAsync(SqlDialect dialect, DbConnection connection, DbTransaction transaction)
    {
        // Servers sharing one PostgreSQL database may start together; the lock makes them migrate one after the other.
        if (dialect == SqlDialect.Postgres)
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7210431)", transaction: transaction).ConfigureAwait(false);
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: transaction).ConfigureAwait(false);
        var applied = await connection.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: transaction).ConfigureAwait(false) ?? 0;
        if (applied > LatestVersion)
            throw new InvalidOperationException($"The {dialect.Name} store has schema version {applied}; this server knows versions up to {LatestVersion}.");
        if (applied == LatestVersion)
            return true;
        await connection.ExecuteAsync(Migrations[applied](dialect), transaction: transaction).ConfigureAwait(false);
        await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", new { version = applied + 1 }, transaction).ConfigureAwait(false);
        return false;
    }
}
