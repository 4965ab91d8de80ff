using Engine;

namespace RopeDelivery;

/// <summary>On the leaderboard panel: each opening loads the board again, so the scores earned since the last load show.</summary>
public class LeaderboardReload : Behaviour
{
    public LeaderboardManager? Board;

    protected override void OnEnable() => Board?.GetTopPlayers();
}
