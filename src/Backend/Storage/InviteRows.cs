/*
 * Reads and writes the invite_codes and invitations tables inside the caller's write transaction,
 * so checks and inserts commit or roll back together. A player's code is looked up, inserted if
 * missing, then read again, because the insert doesn't report whether it took effect. Redeeming
 * resolves a code to its inviter and records the invitation, whose primary key settles repeated
 * attempts.
 */
using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>
/// Dapper fills PublicId and CreatedAt from snake_case columns only because Database's static
/// constructor turns on underscore matching.
/// </summary>
internal sealed record InviterRow
{
    public long Id { get; init; }
    public string PublicId { get; init; } = "";
    public long CreatedAt { get; init; }
}

/// <summary>Invite codes, one per player, and invitations, at most one per invited player (its primary key).</summary>
internal static class InviteRows
{
    /// <summary>
    /// Null means the player has no code yet; after InsertCodeAsync it means another player holds
    /// the code tried.
    /// </summary>
    public static Task<string?> FindCodeAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT code FROM invite_codes WHERE player_id = @playerId", new { playerId }, transaction);

    /// <summary>Gives the player <paramref name="code"/> unless the player already has a code or another player holds this one.</summary>
    public static Task InsertCodeAsync(DbConnection connection, DbTransaction transaction, long playerId, string code, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO invite_codes (player_id, code, created_at) VALUES (@playerId, @code, @now) ON CONFLICT DO NOTHING",
            new { playerId, code, now }, transaction);

    /// <summary>
    /// The UNIQUE constraint on code allows at most one row; an unknown code gives null. The code
    /// is compared exactly as passed, case included.
    /// </summary>
    public static Task<InviterRow?> FindInviterAsync(DbConnection connection, DbTransaction transaction, string code) =>
        connection.QuerySingleOrDefaultAsync<InviterRow>(
            """
            SELECT p.id, p.public_id, p.created_at
            FROM invite_codes c JOIN players p ON p.id = c.player_id
            WHERE c.code = @code
            """,
            new { code }, transaction);

    /// <summary>
    /// Throws when the player doesn't exist, instead of answering 0. The time is in Unix
    /// milliseconds.
    /// </summary>
    public static Task<long> CreatedAtAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        connection.QuerySingleAsync<long>("SELECT created_at FROM players WHERE id = @playerId", new { playerId }, transaction);

    /// <summary>Records the invitation; false when the invited player had already entered a code.</summary>
    public static async Task<bool> InsertInvitationAsync(DbConnection connection, DbTransaction transaction, long inviteeId, long inviterId, long now) =>
        await connection.QuerySingleOrDefaultAsync<long?>(
            """
            INSERT INTO invitations (invitee_id, inviter_id, redeemed_at) VALUES (@inviteeId, @inviterId, @now)
            ON CONFLICT (invitee_id) DO NOTHING
            RETURNING invitee_id
            """,
            new { inviteeId, inviterId, now }, transaction).ConfigureAwait(false) is not null;

    /// <summary>
    /// Called after InsertInvitationAsync in the same transaction, the count includes the new
    /// invitation.
    /// </summary>
    public static Task<int> CountInvitedAsync(DbConnection connection, DbTransaction transaction, long inviterId) =>
        connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM invitations WHERE inviter_id = @inviterId", new { inviterId }, transaction);

    /// <summary>
    /// The count is 0 or 1, since invitee_id is the primary key.
    /// </summary>
    public static async Task<bool> HasEnteredCodeAsync(DbConnection connection, DbTransaction transaction, long inviteeId) =>
        await connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM invitations WHERE invitee_id = @inviteeId", new { inviteeId }, transaction)
            .ConfigureAwait(false) > 0;
}
