using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Fills the leaderboard panel: the ten best players by "PlayerScore", the first of them as the winner,
/// and the player's own rank, name and score. It loads when the backend controller asks after login and each time the
/// panel opens.
/// </summary>
public class LeaderboardManager : Behaviour
{
    public const int TopCount = 10;

    static LeaderboardManager() => StaticState.Register(() => instance = null);

    /// <summary>The last leaderboard created.</summary>
    public static LeaderboardManager? instance;

    // Designer-set: one text per row and column.
    public Text[] RankTxt = [];
    public Text[] NameTxt = [];
    public Text[] ScoreTxt = [];
    public Text? WinnerTxt;
    public Text? URankTxt;
    public Text? UNameTxt;
    public Text? UScoreTxt;

    private static BackendClient Client => BackendSettings.Client;

    protected override void Awake() => instance = this;

    /// <summary>A position as a rank: position 0 reads "1.".</summary>
    public static string RankText(int position) => (position + 1).ToString(CultureInfo.InvariantCulture) + ".";

    public void GetTopPlayers() => Client.GetLeaderboard(
        new GetLeaderboardRequest { StatisticName = BackendVocabulary.ScoreStatistic, StartPosition = 0, MaxResultsCount = TopCount },
        OnLeaderboardReceived, OnError);

    public void OnLeaderboardReceived(GetLeaderboardResult result)
    {
        var rows = Math.Min(RankTxt.Length, Math.Min(NameTxt.Length, ScoreTxt.Length));
        var entries = result.Leaderboard;
        for (var i = 0; i < entries.Count && i < rows; i++)
        {
            RankTxt[i].Content = RankText(entries[i].Position);
            NameTxt[i].Content = entries[i].DisplayName ?? string.Empty;
            ScoreTxt[i].Content = entries[i].StatValue.ToString(CultureInfo.InvariantCulture);
        }
        if (WinnerTxt is not null && NameTxt.Length > 0) WinnerTxt.Content = NameTxt[0].Content;
        GetPlayerLeaderboardData();
    }

    public void OnError(BackendError error) { }

    public void GetPlayerLeaderboardData() => Client.GetLeaderboardAroundPlayer(
        new GetLeaderboardAroundPlayerRequest { StatisticName = BackendVocabulary.ScoreStatistic, MaxResultsCount = 1 },
        OnLeaderboardDataReceived, OnErrorad);

    public void OnLeaderboardDataReceived(GetLeaderboardResult result)
    {
        if (result.Leaderboard.Count == 0 || result.Leaderboard[0].StatValue <= 0) return;
        var own = result.Leaderboard[0];
        if (URankTxt is not null) URankTxt.Content = RankText(own.Position);
        if (UNameTxt is not null) UNameTxt.Content = own.DisplayName ?? string.Empty;
        if (UScoreTxt is not null) UScoreTxt.Content = own.StatValue.ToString(CultureInfo.InvariantCulture);
    }

    public void OnErrorad(BackendError error) { }
}
