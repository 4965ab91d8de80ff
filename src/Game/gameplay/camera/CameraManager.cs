using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The level's camera intro: the panning camera glides to the level's framing height, then the
/// gameplay camera takes over and follows the box, and only after the input cool-down is input switched
/// on. After a level lost by breaking the intro is skipped.
/// </summary>
public class CameraManager : Behaviour
{
    private const float PanSeconds = 2.5f;
    private const float PauseBeforeGameplay = 0.25f;

    public GameObject? TapManager;
    public GameObject? PanningCamera;
    public GameObject? GameplayCamera;
    public GameObject? StartPos;
    public GameObject? EndPos;

    private static GameManager Game => Singleton<GameManager>.Instance!;

    protected override void OnEnable()
    {
        TapManager?.SetActive(false);
        var skipIntro = Game.GameOverTrigger;
        PanningCamera?.SetActive(!skipIntro);
        GameplayCamera?.SetActive(skipIntro);
    }

    protected override void Start()
    {
        var game = Game;
        if (game.GameOverTrigger)
        {
            SwitchToGameplay();
            game.GameOverTrigger = false;
            return;
        }
        StartPos = game.NextCamera;
        if (PanningCamera is null || StartPos is null) return;
        PanningCamera.Transform.TweenMoveY(StartPos.Transform.Position.Y, PanSeconds).SetEase(Ease.InOutQuad).OnComplete(CameraChange);
    }

    public void CameraChange() => Invoke(nameof(CameraChangeDelay), PauseBeforeGameplay);

    public void CameraChangeDelay() => SwitchToGameplay();

    public void EnableTap()
    {
        TapManager?.SetActive(true);
        Game.CurrentCanvas?.Transform.GetChild(CanvasChildren.TapHint).GameObject.SetActive(true);
    }

    private void SwitchToGameplay()
    {
        var box = Game.CurrentDeliveryBox;
        var camera = GameplayCamera?.GetComponent<VirtualCamera>();
        if (camera is not null && box is not null)
        {
            camera.Follow = box.Transform;
            camera.LookAt = box.Transform;
        }
        PanningCamera?.SetActive(false);
        GameplayCamera?.SetActive(true);
        Invoke(nameof(EnableTap), GameConfig.Instance!.GamePlay.InputCoolDown);
    }
}
