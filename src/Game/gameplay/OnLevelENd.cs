using Engine;

namespace RopeDelivery;

/// <summary>
/// On the win screen: each time it is shown it credits the won level's one point and grants a treasure-hunt key. The
/// advert after a level is the end-of-level panel's to ask for (<see cref="LevelEndPanel"/>). Without a backend
/// controller or a treasure hunt in the scene the matching step does nothing.
/// </summary>
public class OnLevelENd : Behaviour
{
    /// <summary>Designer-set: true on the win screen.</summary>
    public bool isLevelWin;

    protected override void OnEnable()
    {
        if (!isLevelWin) return;
        PlayfabGameController.Instance?.AddPoint(1);
        TreasureHunt.GameController.ins?.AddKey();
    }
}
