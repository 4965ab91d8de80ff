using System.Globalization;
using Backend.Api;
using Backend.Client;
using Backend.Functions;

namespace Backend.Economy;

/// <summary>
/// "UpdateHighScore": the game reports a score before it posts "PlayerScore". The board's score is what the player
/// earned, raised by the server with every credit, so a report changes nothing: one within it succeeds and answers the
/// kept score, one above it is refused.
/// </summary>
internal static class HighScores
{
    public static async Task<ResponseData> UpdateAsync(BackendContext backend, PlayerKey player, int score)
    {
        if (score < 0)
            throw ApiException.InvalidArgument("A score is 0 or more.");
        var earned = await backend.Database.ReadAsync(connection => PlayerRows.LifetimeCreditedAsync(connection, player.Id)).ConfigureAwait(false);
        var kept = Math.Min(int.MaxValue, earned);
        if (score > kept)
            throw new ApiException(StatusCodes.Status403Forbidden, ErrorCodes.UnearnedScore,
                $"A score of {score} is more than the {SatAmounts.Text(kept)} this player has earned.");
        return new ResponseData("UpdateHighScore", true, kept.ToString(CultureInfo.InvariantCulture));
    }
}
