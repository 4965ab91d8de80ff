using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>Where a replay's credit stands: waiting for the verifier or its time, credited, or refused with its reason.</summary>
internal static class ReplayCreditState
{
    public const string Pending = "pending";
    public const string Verified = "verified";
    public const string Refused = "refused";
}

/// <summary>A replay's credit as its player sees it.</summary>
internal sealed record ReplayCreditStatus
{
    public long PlayerId { get; init; }
    public string State { get; init; } = "";
    public string? Reason { get; init; }
}

/// <summary>The claims of a won level the verifier is to check, as the store keeps them with its replay.</summary>
internal sealed record NewReplayCredit(long PlayerId, string Identity, string TicketId, long TicketIssuedAt, int Level, long PlayMs, byte[] Replay);

/// <summary>A pending credit one server has taken to verify and settle, until its lease runs out.</summary>
internal sealed record ClaimedCredit
{
    public long Id { get; init; }
    public long PlayerId { get; init; }
    public int Level { get; init; }
    public long PlayMs { get; init; }
    public long TicketIssuedAt { get; init; }
    public long SubmittedAt { get; init; }
    public byte[] Replay { get; init; } = [];

    /// <summary>When the verifier confirmed the replay's claims; set on a credit that then waited for its time.</summary>
    public long? CheckedAt { get; init; }
}

/// <summary>
/// The replays of won levels and their credits. A pending row is the verification queue's entry: it survives a
/// restart, and a server takes it with a lease, so a server that dies leaves it to another once the lease runs out.
/// Every change of state is a conditional move out of pending, so a credit is settled once whoever settles it.
/// </summary>
internal static class ReplayCreditRows
{
    /// <summary>The credit of the replay <paramref name="identity"/>, or null when it was never submitted.</summary>
    public static Task<ReplayCreditStatus?> FindAsync(DbConnection connection, DbTransaction? transaction, string identity) =>
        connection.QuerySingleOrDefaultAsync<ReplayCreditStatus>(
            "SELECT player_id, state, reason FROM replay_credits WHERE identity = @identity", new { identity }, transaction);

    /// <summary>The player's credits still waiting.</summary>
    public static Task<long> WaitingAsync(DbConnection connection, DbTransaction? transaction, long playerId) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM replay_credits WHERE player_id = @playerId AND state = 'pending'", new { playerId }, transaction);

    /// <summary>Every player's credits still waiting: the length of the verification queue.</summary>
    public static Task<long> WaitingAsync(DbConnection connection, DbTransaction? transaction) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM replay_credits WHERE state = 'pending'", transaction: transaction);

    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, NewReplayCredit credit, long now) =>
        connection.ExecuteAsync(
            """
            INSERT INTO replay_credits (player_id, identity, ticket_id, ticket_issued_at, level, play_ms, replay, state, submitted_at)
            VALUES (@PlayerId, @Identity, @TicketId, @TicketIssuedAt, @Level, @PlayMs, @Replay, 'pending', @now)
            """,
            new { credit.PlayerId, credit.Identity, credit.TicketId, credit.TicketIssuedAt, credit.Level, credit.PlayMs, credit.Replay, now }, transaction);

    /// <summary>
    /// Takes up to <paramref name="count"/> credits that are due and not held by a live lease, oldest first, and only the
    /// oldest waiting credit of each player, so a player's credits are settled in the order they were sent. Rows another
    /// server is taking at the same moment are passed over.
    /// </summary>
    public static async Task<IReadOnlyList<ClaimedCredit>> ClaimAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect,
        string owner, long now, long leaseUntil, int count) =>
        (await connection.QueryAsync<ClaimedCredit>(
            $"""
            UPDATE replay_credits SET lease_owner = @owner, lease_until = @leaseUntil
            WHERE id IN (
                SELECT c.id FROM replay_credits c
                WHERE c.state = 'pending' AND c.not_before <= @now AND c.lease_until <= @now
                AND NOT EXISTS (SELECT 1 FROM replay_credits o WHERE o.player_id = c.player_id AND o.state = 'pending' AND o.id < c.id)
                ORDER BY c.id LIMIT @count{dialect.SkipLocked})
            RETURNING id, player_id, level, play_ms, ticket_issued_at, submitted_at, replay, checked_at
            """,
            new { owner, now, leaseUntil, count }, transaction).ConfigureAwait(false)).OrderBy(c => c.Id).ToList();

    /// <summary>Leaves a checked credit waiting until <paramref name="notBefore"/>, free for any server to settle then.</summary>
    public static Task DeferAsync(DbConnection connection, DbTransaction transaction, long id, long notBefore, long checkedAt) =>
        connection.ExecuteAsync(
            """
            UPDATE replay_credits SET not_before = @notBefore, checked_at = @checkedAt, lease_owner = NULL, lease_until = 0
            WHERE id = @id AND state = 'pending'
            """,
            new { id, notBefore, checkedAt }, transaction);

    public static Task RefuseAsync(DbConnection connection, DbTransaction transaction, long id, string reason, long now) =>
        connection.ExecuteAsync(
            """
            UPDATE replay_credits SET state = 'refused', reason = @reason, settled_at = @now, lease_owner = NULL, lease_until = 0
            WHERE id = @id AND state = 'pending'
            """,
            new { id, reason, now }, transaction);

    /// <summary>Gives back a lease this server holds, so the credit is taken again at once (by whichever server comes first).</summary>
    public static Task ReleaseAsync(DbConnection connection, DbTransaction transaction, long id, string owner) =>
        connection.ExecuteAsync(
            "UPDATE replay_credits SET lease_owner = NULL, lease_until = 0 WHERE id = @id AND lease_owner = @owner AND state = 'pending'",
            new { id, owner }, transaction);
}
