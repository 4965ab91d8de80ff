using Engine;

namespace RopeDelivery;

/// <summary>
/// On the win and loss screens: each time the screen is shown it asks for an interstitial, then, on the
/// win screen, credits the won level's one point and grants a treasure-hunt key. Without placements or a backend controller in the
/// scene the matching step does nothing.
/// </summary>
public class OnLevelENd : Behaviour
{
    /// <summary>Designer-set: true on the win screen.</summary>
    public bool isLevelWin;

    protected override void OnEnable()
    {
        var win = isLevelWin;
        HomeScreen.instance?.ShowInterstitial();
        if (!win) return;
        PlayfabGameController.Instance?.AddPoint(1);
        TreasureHunt.GameController.ins?.AddKey();
    }
}
