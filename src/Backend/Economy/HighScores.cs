using Backend.Api;
using Backend.Functions;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Economy;

/// <summary>"UpdateHighScore": a score the game reports raises the player's "PlayerScore" when it beats the kept value.</summary>
internal static class HighScores
{
    public static async Task<ResponseData> UpdateAsync(BackendContext backend, PlayerKey player, int score)
    {
        if (score < 0)
            throw ApiException.InvalidArgument("A score is 0 or more.");
        var now = backend.Now;
        await backend.Database.WriteAsync(async (connection, transaction) =>
        {
            await StatisticRows.RaiseAsync(connection, transaction, player.Id, Credits.ScoreStatistic, score, now).ConfigureAwait(false);
            return 0;
        }).ConfigureAwait(false);
        return new ResponseData("UpdateHighScore", true, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
