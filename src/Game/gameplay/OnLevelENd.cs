using Engine;
using Replays;

namespace RopeDelivery;

/// <summary>
/// On the win screen: each time it is shown it hands the won level's recorded attempt to the rewards layer, which
/// credits its sat once the server has replayed it, and grants a treasure-hunt key. A level played without a ticket from
/// the server (offline for too long) cannot be credited: the player is told so. The advert after a level is the
/// end-of-level panel's to ask for (<see cref="LevelEndPanel"/>). Without a backend controller or a treasure hunt in the
/// scene the matching step does nothing.
/// </summary>
public class OnLevelENd : Behaviour
{
    /// <summary>Designer-set: true on the win screen.</summary>
    public bool isLevelWin;

    protected override void OnEnable()
    {
        if (!isLevelWin) return;
        CreditWin();
        TreasureHunt.GameController.ins?.AddKey();
    }

    private static void CreditWin()
    {
        if (PlayfabGameController.Instance is not { } rewards) return;
        if (FindFirstObjectByType<AttemptRecorder>()?.LastReplay() is not { Header.Outcome: ReplayOutcome.Won } replay) return;
        if (replay.Header.AttemptId == AttemptStart.LocalAttempt) rewards.ShowNotice(PlayfabGameController.OfflineWinText);
        else rewards.CreditLevelWin(Convert.ToBase64String(ReplayCodec.Write(replay)));
    }
}
