using System.Globalization;
using Backend.Api;
using Backend.Functions;
using Replays;

namespace Backend.Verification;

/// <summary>
/// "addPoint" with the replay of a won level, and "getPendingPoints". The request path only checks what is cheap: the
/// replay's size and header, its build against the verifier's, its ticket (issued to this player, unused or used by
/// this very replay) and seed, and that it claims a win. Then, in one transaction, the ticket is used and the credit
/// stored pending with the replay's bytes, keyed by the replay's identity: the same replay sent again is the same
/// credit, answered with its state now. The sat reaches the balance only once the verification queue has seen the win.
/// </summary>
internal static class ReplaySubmissions
{
    public const string UpdateRequiredText = "This version of the game is out of date: update it to keep earning sats.";

    /// <summary>How long a call waits for the verifier's first worker to say which build it verifies.</summary>
    private static readonly TimeSpan BuildWait = TimeSpan.FromSeconds(10);

    public static async Task<ResponseData> AddPointAsync(BackendContext backend, PlayerKey player, System.Text.Json.JsonElement? argument)
    {
        var bytes = FunctionArguments.Replay(argument);
        if (!ReplayCodec.TryReadHeader(bytes, out var header, out var problem))
            throw ApiException.InvalidReplay(problem);
        if (header.Build != await VerifierBuildAsync(backend).ConfigureAwait(false))
            throw new ApiException(StatusCodes.Status409Conflict, ErrorCodes.UpdateRequired, UpdateRequiredText);
        if (header.Outcome != ReplayOutcome.Won)
            throw ApiException.InvalidReplay("The replay is of a lost attempt: only a won level earns its sat.");

        var identity = Replay.Identity(bytes);
        var now = backend.Now;
        var options = backend.Options;
        var database = backend.Database;
        var state = await database.WriteAsync(async (connection, transaction) =>
        {
            // The player's credits are numbered in the order they are stored, which is the order they are settled in.
            await PlayerRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var ticket = await AttemptRows.LockAsync(connection, transaction, database.Dialect, header.AttemptId).ConfigureAwait(false);
            if (ticket is null || ticket.PlayerId != player.Id)
                throw ApiException.InvalidReplay("The replay's attempt ticket was not issued to this player.");
            if (ticket.UsedBy is { } usedBy)
            {
                if (usedBy != identity)
                    throw ApiException.InvalidReplay("The replay's attempt ticket was used by another replay.");
                var known = await ReplayCreditRows.FindAsync(connection, transaction, identity).ConfigureAwait(false);
                return known!.State == ReplayCreditState.Refused ? "refused: " + known.Reason : known.State;
            }
            if (ticket.Seed != header.Seed)
                throw ApiException.InvalidReplay("The replay's seed is not its ticket's.");
            if (await ReplayCreditRows.WaitingAsync(connection, transaction, player.Id).ConfigureAwait(false) >= options.PendingCreditsPerPlayer)
                throw new ApiException(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited,
                    $"{options.PendingCreditsPerPlayer} of your credits are waiting to be verified; send this one again once they are.", TimeSpan.FromSeconds(30));
            if (await ReplayCreditRows.WaitingAsync(connection, transaction).ConfigureAwait(false) >= options.VerificationQueueLimit)
                throw new ApiException(StatusCodes.Status503ServiceUnavailable, ErrorCodes.QueueFull,
                    "The server's verification queue is full; send the credit again shortly.", TimeSpan.FromSeconds(15));
            await AttemptRows.UseAsync(connection, transaction, ticket.Id, identity).ConfigureAwait(false);
            await ReplayCreditRows.InsertAsync(connection, transaction,
                new NewReplayCredit(player.Id, identity, ticket.Id, ticket.IssuedAt, header.Level, (long)Math.Ceiling(header.PlayTime.TotalMilliseconds), bytes),
                now).ConfigureAwait(false);
            return ReplayCreditState.Pending;
        }).ConfigureAwait(false);
        backend.Verification.Wake();
        return new ResponseData("addPoint", true, state);
    }

    /// <summary>The number of the player's credits still waiting for verification or their time, as decimal text.</summary>
    public static async Task<ResponseData> GetPendingPointsAsync(BackendContext backend, PlayerKey player)
    {
        var waiting = await backend.Database.ReadAsync(connection => ReplayCreditRows.WaitingAsync(connection, null, player.Id)).ConfigureAwait(false);
        return new ResponseData("getPendingPoints", true, waiting.ToString(CultureInfo.InvariantCulture));
    }

    private static async Task<string> VerifierBuildAsync(BackendContext backend)
    {
        try
        {
            return await backend.Verification.BuildAsync().WaitAsync(BuildWait).ConfigureAwait(false);
        }
        catch (Exception e) when (e is VerifierUnavailableException or TimeoutException)
        {
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, ErrorCodes.VerifierUnavailable,
                "The server cannot verify replays just now; send the credit again shortly.", TimeSpan.FromSeconds(30));
        }
    }
}
