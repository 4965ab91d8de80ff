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
        // Wallet accounts: one player per account at a time, withdrawals counted per account, a store id for payment keys,
        // and the documents the game records per gamer tag.
        _ => """
            CREATE TABLE store_identity (
                singleton INTEGER PRIMARY KEY CHECK (singleton = 1),
                store_id TEXT NOT NULL
            );
            CREATE TABLE wallet_accounts (
                id TEXT PRIMARY KEY,
                created_at BIGINT NOT NULL
            );
            ALTER TABLE withdrawals ADD COLUMN wallet_account_id TEXT NULL;
            ALTER TABLE withdrawals ADD COLUMN failure_reason TEXT NULL;
            UPDATE withdrawals SET wallet_account_id = (SELECT l.wallet_user_id FROM wallet_links l WHERE l.player_id = withdrawals.player_id);
            CREATE INDEX withdrawals_wallet_day ON withdrawals (wallet_account_id, cash_out_day);
            -- Of the players sharing a wallet account, the one who linked it last keeps it.
            DELETE FROM wallet_links WHERE EXISTS (
                SELECT 1 FROM wallet_links newer WHERE newer.wallet_user_id = wallet_links.wallet_user_id
                AND (newer.linked_at > wallet_links.linked_at OR (newer.linked_at = wallet_links.linked_at AND newer.player_id > wallet_links.player_id)));
            CREATE UNIQUE INDEX wallet_links_account ON wallet_links (wallet_user_id);
            CREATE TABLE documents (
                name TEXT PRIMARY KEY,
                player_id BIGINT NOT NULL REFERENCES players (id),
                body TEXT NOT NULL,
                updated_at BIGINT NOT NULL
            );
            """,
        // The lucky wheel's spins: each drawn by the server and claimed at most once.
        d => $"""
            CREATE TABLE wheel_spins (
                id {d.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                cash_out_day BIGINT NOT NULL,
                piece_index INTEGER NOT NULL,
                category TEXT NOT NULL,
                amount BIGINT NOT NULL CHECK (amount >= 0),
                created_at BIGINT NOT NULL,
                claimed_at BIGINT NULL
            );
            CREATE INDEX wheel_spins_player_day ON wheel_spins (player_id, cash_out_day);
            """,
        // Invite codes, and each invited player counted once for the code they entered.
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
        // Custom ids are kept only as keyed hashes (the server seals the clear ones at start-up); the purge finds old sessions
        // and events by time, and the cap finds a player's oldest events; "PlayerScore" goes back to what each player earned.
        _ => """
            ALTER TABLE players RENAME COLUMN custom_id TO custom_id_hash;
            ALTER TABLE players ADD COLUMN custom_id_keyed INTEGER NOT NULL DEFAULT 0;
            CREATE INDEX sessions_expiry ON sessions (expires_at);
            CREATE INDEX player_events_player ON player_events (player_id, id);
            CREATE INDEX player_events_age ON player_events (created_at);
            UPDATE statistics SET value = (SELECT CASE WHEN p.lifetime_credited > 2147483647 THEN 2147483647 ELSE p.lifetime_credited END
                FROM players p WHERE p.id = statistics.player_id)
            WHERE name = 'PlayerScore';
            """,
        // The daily payout budget: the sats paid or being paid on each cash-out day over all players, from what was withdrawn so far.
        _ => """
            CREATE TABLE payout_days (
                cash_out_day BIGINT PRIMARY KEY,
                reserved BIGINT NOT NULL CHECK (reserved >= 0)
            );
            INSERT INTO payout_days (cash_out_day, reserved)
            SELECT cash_out_day, SUM(amount) FROM withdrawals WHERE status <> 'Refunded' GROUP BY cash_out_day;
            """,
        // Verified level credits: the attempt tickets handed out, each won level's replay waiting for (or past) the
        // verifier, and per player the last level credited and the play clock that paces credits.
        d => $"""
            CREATE TABLE attempt_tickets (
                number {d.IdentityColumn},
                id TEXT NOT NULL UNIQUE,
                player_id BIGINT NOT NULL REFERENCES players (id),
                seed INTEGER NOT NULL,
                issued_at BIGINT NOT NULL,
                used_by TEXT NULL
            );
            CREATE INDEX attempt_tickets_unused ON attempt_tickets (player_id, number) WHERE used_by IS NULL;
            CREATE TABLE replay_credits (
                id {d.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                identity TEXT NOT NULL UNIQUE,
                ticket_id TEXT NOT NULL REFERENCES attempt_tickets (id),
                ticket_issued_at BIGINT NOT NULL,
                level INTEGER NOT NULL,
                play_ms BIGINT NOT NULL,
                replay {d.BlobType} NOT NULL,
                state TEXT NOT NULL,
                submitted_at BIGINT NOT NULL,
                not_before BIGINT NOT NULL DEFAULT 0,
                checked_at BIGINT NULL,
                lease_owner TEXT NULL,
                lease_until BIGINT NOT NULL DEFAULT 0,
                reason TEXT NULL,
                settled_at BIGINT NULL
            );
            CREATE INDEX replay_credits_waiting ON replay_credits (id) WHERE state = 'pending';
            CREATE INDEX replay_credits_player_waiting ON replay_credits (player_id, id) WHERE state = 'pending';
            ALTER TABLE players ADD COLUMN last_verified_level INTEGER NOT NULL DEFAULT -1;
            ALTER TABLE players ADD COLUMN play_clock BIGINT NOT NULL DEFAULT 0;
            """,
        // The fingerprint of the key custom ids are sealed under, so a server holding another key is refused.
        _ => "ALTER TABLE store_identity ADD COLUMN custom_id_key_check TEXT NULL;",
        // Wallet logins bound to the player who started them: the hashes of each login's state and PKCE challenge.
        d => $"""
            CREATE TABLE wallet_login_starts (
                id {d.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                state_hash TEXT NOT NULL,
                challenge_hash TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                redeemed_at BIGINT NULL
            );
            CREATE INDEX wallet_login_starts_player ON wallet_login_starts (player_id, state_hash);
            CREATE INDEX wallet_login_starts_age ON wallet_login_starts (created_at);
            """,
        // When each pending withdrawal is next asked after: a new one after the grace left to the server paying it, one
        // whose payment went unanswered a moment later. Those pending from before are due after the default grace.
        _ => """
            ALTER TABLE withdrawals ADD COLUMN ask_at BIGINT NOT NULL DEFAULT 0;
            UPDATE withdrawals SET ask_at = created_at + 120000;
            CREATE INDEX withdrawals_due ON withdrawals (ask_at) WHERE status = 'Pending';
            """,
        // The counts the leaderboards' ranks and pages are read from, built from the entries as they stand.
        _ => $"""
            CREATE TABLE leaderboard_index (
                name TEXT NOT NULL,
                level INTEGER NOT NULL,
                value BIGINT NOT NULL,
                day BIGINT NOT NULL,
                entries BIGINT NOT NULL,
                PRIMARY KEY (name, level, value, day)
            );
            {LeaderboardIndex.BuildSql}
            """,
    ];

    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the store up to <paramref name="version"/> (by default the latest; an older one builds a store as an earlier server left it).</summary>
    public static async Task MigrateAsync(Database database, int? version = null)
    {
        var target = version ?? LatestVersion;
        while (!await database.WriteAsync((connection, transaction) => ApplyNextAsync(database.Dialect, connection, transaction, target)).ConfigureAwait(false))
        {
        }
    }

    /// <summary>Applies the first missing migration up to <paramref name="target"/>; true when none was missing.</summary>
    private static async Task<bool> ApplyNextAsync(SqlDialect dialect, DbConnection connection, DbTransaction transaction, int target)
    {
        // Servers sharing one PostgreSQL database may start together; the lock makes them migrate one after the other.
        if (dialect == SqlDialect.Postgres)
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7210431)", transaction: transaction).ConfigureAwait(false);
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: transaction).ConfigureAwait(false);
        var applied = await connection.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: transaction).ConfigureAwait(false) ?? 0;
        if (applied > LatestVersion)
            throw new InvalidOperationException($"The {dialect.Name} store has schema version {applied}; this server knows versions up to {LatestVersion}.");
        if (applied >= target)
            return true;
        await connection.ExecuteAsync(Migrations[applied](dialect), transaction: transaction).ConfigureAwait(false);
        await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", new { version = applied + 1 }, transaction).ConfigureAwait(false);
        return false;
    }
}
