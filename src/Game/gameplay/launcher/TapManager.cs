using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The player's one action: while a character holds the box, a press places the rope beside it, the
/// drag moves the rope's free pin, and the release launches. Input waits for the play gate, a holding
/// character and the cool-down, which only runs down while the gate is open.
/// </summary>
public class TapManager : Behaviour
{
    private static readonly Vector3 StoredRopePosition = new(0f, -3f, 0f);

    public Template? RopePrefab;
    public DeliveryController? DeliveryController;
    public GameObject? CurrentRope;
    public GameObject? pinDrag;
    private Vector3 screenPoint;
    private Vector3 offset;
#pragma warning disable CS0169 // part of the input state; no behaviour depends on it
    private bool CanDrag;
#pragma warning restore CS0169
    public bool IsDragable = true;
    public float CoolDown;
    private bool levelStarted;

    private static GameManager Game => Singleton<GameManager>.Instance!;

    protected override void Start()
    {
        Game.CanGrab = false;
        CoolDown = GameConfig.Instance!.GamePlay.InputCoolDown;
    }

    protected override void Update()
    {
        var game = Game;
        if (UIController.Instance is not { CanPlay: true }) return;
        if (!(game.CanHold || game.CanHold2 || game.CanHold3 || game.CanHold4)) return;
        if (!CurrentRope.IsAlive() && RopePrefab is not null) CurrentRope = Instantiate(RopePrefab, StoredRopePosition, Quaternion.Identity);
        CoolDown -= Time.DeltaTime;
        if (CoolDown > 0f) return;
        // A press on a button or panel belongs to the user interface, not to the rope.
        if (Input.PointerHeld && !Input.PointerOverUserInterface) Hold(game);
        if (Input.PointerWentUp && game.isGenerated && !game.Win) Release(game);
    }

    public void autoLaunch() => DeliveryController?.Launcher();

    /// <summary>
    /// A launching character holds the frozen box at its hold point and a press would place the rope, once the input's
    /// cool-down has run down to <paramref name="coolDownLeft"/> (0 for as soon as it takes presses).
    /// </summary>
    public static bool AwaitsThrow(GameManager game, float coolDownLeft = 0f)
    {
        if (game.Win || game.Lose || game.isGenerated || game.Launcher) return false;
        if (!(game.CanHold || game.CanHold2 || game.CanHold3 || game.CanHold4)) return false;
        if (game.CurrentTapManager?.GetComponent<TapManager>() is not { IsActiveAndEnabled: true } tap || tap.CoolDown > coolDownLeft) return false;
        var body = game.CurrentDeliveryBox?.GetComponent<Rigidbody>();
        return body is { IsKinematic: true } && !Tweens.IsTweening(body.Transform);
    }

    private void Hold(GameManager game)
    {
        if (!levelStarted)
        {
            levelStarted = true;
            game.LevelStarted();
        }
        game.CurrentCanvas?.Transform.GetChild(CanvasChildren.TapHint).GameObject.SetActive(false);
        var camera = Camera.Main;
        if (camera is null || CurrentRope is null) return;
        // Presses are cast against the level's touch surface only, so they land in the play plane.
        if (!Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit, float.PositiveInfinity, 1 << LevelBuilder.TouchLayer, hitTriggers: true)) return;
        if (!game.isGenerated)
        {
            var boxY = game.CurrentDeliveryBox?.Transform.Position.Y ?? 0f;
            game.CanGrab = true;
            game.isGenerated = true;
            CurrentRope.Transform.Position = PinClamp.RopeRoot(hit.Point, boxY);
            CurrentRope.SetActive(true);
        }
        if (!game.CanGrab) return;
        if (DeliveryController.LiveRope(game) is { } live)
            DeliveryController.AimLine(live)?.Enabled = AimGuide.ShowsLine(AimGuide.Mode, Managers.Instance!.Storage!.CurrentLevel, game.CanShowLine);
        DragPin()?.Transform.Position = PinClamp.DragTarget(hit.Point);
        game.Tap2 = true;
    }

    private void Release(GameManager game)
    {
        DragPin()?.GetComponent<Dragable1>()?.PinRelease();
        CoolDown = GameConfig.Instance!.GamePlay.InputCoolDown;
        game.CurrentRope = CurrentRope;
        Invoke(nameof(autoLaunch), 0f);
        game.CanGrab = false;
    }

    private GameObject? DragPin()
    {
        if (CurrentRope is null || CurrentRope.Transform.ChildCount <= RopeParts.RopeObject) return null;
        var rope = CurrentRope.Transform.GetChild(RopeParts.RopeObject);
        return rope.ChildCount > RopeParts.DragPin ? rope.GetChild(RopeParts.DragPin).GameObject : null;
    }

    protected override void OnMouseDown() => (screenPoint, offset) = PointerDrag.Grab(Transform);

    protected override void OnMouseDrag() => Transform.Position = PointerDrag.Follow(screenPoint, offset) with { Z = Transform.Position.Z };
}
