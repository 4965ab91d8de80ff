using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>On a level's root: announces the level's key objects to the game manager when the level starts.</summary>
public class Level : Behaviour
{
    public GameObject? CurrentCamera;
    public GameObject? NextCameraPos;
    public GameObject? CurrentDeliveryBox;
    public GameObject? CurrentTapManager;
    public DistManager? CurrentDistanceManager;
    public GameObject? CurrentCamFollow;

    /// <summary>True when a drop can break the box here: the level has lose zones.</summary>
    public bool BreaksBox;

    protected override void Start()
    {
        var game = Singleton<GameManager>.Instance!;
        game.CurrentCamera = CurrentCamera;
        game.NextCamera = NextCameraPos;
        game.CurrentDeliveryBox = CurrentDeliveryBox;
        game.CurrentTapManager = CurrentTapManager;
        game.CurrentDistanceManager = CurrentDistanceManager;
        game.CurrentCamFollow = CurrentCamFollow;
    }
}
