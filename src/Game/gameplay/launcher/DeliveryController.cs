using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// On the delivery box: shows the level's box model, moves the box into the first hands, runs the
/// launch (contraction timer, hand-over to physics, rope removal), smoke at the pipes, and floor
/// contacts: a rest on the floor calls the ground character, a landing after a lose zone breaks the box (and shows it
/// broken).
/// </summary>
public class DeliveryController : Behaviour
{
    private const int ModelSlots = 6;
    private const float BoxRadius = 0.5f;
    private const float StartMoveSeconds = 0.75f;
    internal const float RopeRemovalDelay = 0.45f;

    // The first hands get the box once the camera's intro is over, or soon after a level lost by breaking, which has none.
    private const float StartMoveDelay = 4.2f;
    private const float StartMoveDelayAfterBreak = 0.3f;

    // A box resting on a floor calls the ground character this long after a contact step.
    private const float GoGrabDelay = 0.8f;

    // Contact steps longer than this (a stalled frame) do not call the ground character.
    private const float LongestGroundStep = 0.03f;

    private const float ContinuePanelDelay = 0.5f;
    private const float SmokeStopDelay = 0.1f;

    public CapsuleCollider? CapsuleCollider;
    public GameObject? Rope;
    public CursorController? Controller;
    public Rigidbody? Rb;
    public LineRenderer? LineRenderer;
    public GameObject? Delivery;
    public GameObject? DragMax;
    public Animator? DeliveryMan1;
    public GameObject? DeliveryStartPos;
    public int launchCount;
    public bool Entred1;
    public bool Entred2;
    public bool Entred3;
    public ParticleSystem? SmokeLeft;
    public ParticleSystem? SmokeRight;
    public GameObject? Canvas;
    public float DragPower;
    public float GroundTimer;
    public float RopeDrag;
    public float PowerTimer;
    private bool firstLoseFX;
    private Quaternion rotation;

    private static GameManager Game => Singleton<GameManager>.Instance!;

    protected override void Start()
    {
        var game = Game;
        firstLoseFX = false;
        Entred1 = Entred2 = Entred3 = false;
        var model = game.CurrentDeliveryNumber;
        if (model is >= 0 and < ModelSlots)
        {
            if (CapsuleCollider is not null) CapsuleCollider.Radius = BoxRadius;
            for (var i = 0; i < ModelSlots && i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(i == model);
        }
        rotation = Transform.Rotation;
        game.CurrentStartRotation = rotation;
        Canvas = GameObject.FindWithTag(GameTags.Canvas);
        launchCount = 0;
        CanvasChild(CanvasChildren.BrokenBanner)?.SetActive(false);
        // After a level lost by breaking there is no camera intro to wait for.
        Invoke(nameof(HoldupBoxStartup), game.GameOverTrigger ? StartMoveDelayAfterBreak : StartMoveDelay);
    }

    protected override void Update()
    {
        if (Game.Lose && Rb is not null) Rb.IsKinematic = false;
    }

    public void HoldupBoxStartup()
    {
        if (DeliveryStartPos is not null) Transform.TweenMove(DeliveryStartPos.Transform.Position, StartMoveSeconds).SetEase(Ease.InOutQuad);
    }

    /// <summary>Starts a launch with the contraction the launch table gives for the rope's current length.</summary>
    public void Launcher()
    {
        var game = Game;
        var live = LiveRope(game);
        if (live is not null)
        {
            AimLine(live)?.Enabled = false;
            game.CanShowLine = false;
        }
        Controller = live;
        if (Controller is null) return;
        DragMax = Controller.Transform.GetChild(RopeParts.AimMarker).GameObject;
        DragPower = DragPowerOf(Controller);
        game.Launcher = true;
        if (!TryPlanLaunch(Controller, out var step)) return;
        Controller.MaxStrain += step.Addend;
        Controller.MinStrain += step.Addend;
        // A delayed call rather than a routine, so that a launch allocates nothing.
        Invoke(nameof(Launche), step.Seconds);
    }

    /// <summary>The launch a release would start with <paramref name="rope"/> as it is now; false when its length matches no row.</summary>
    public bool TryPlanLaunch(CursorController rope, out LaunchStep step) => TryPlanLaunch(rope, rope.RopeLenght, out step);

    /// <summary>The launch a release would start with <paramref name="rope"/> at a length of <paramref name="ropeLength"/>.</summary>
    public bool TryPlanLaunch(CursorController rope, float ropeLength, out LaunchStep step) => LaunchTable.TryFind(ropeLength, DragPowerOf(rope), out step);

    /// <summary>The aim marker's height above the box's reference point, which sets how hard a long rope's launch pulls.</summary>
    public float DragPowerOf(CursorController rope) =>
        rope.Transform.GetChild(RopeParts.AimMarker).Position.Y - (Delivery ?? GameObject).Transform.Position.Y;

    /// <summary>The launch timer's end: the box is handed to physics and the rope is removed soon after.</summary>
    public void Launche()
    {
        var game = Game;
        game.Launcher = false;
        game.CanHold = game.CanHold2 = game.CanHold3 = game.CanHold4 = false;
        if (launchCount == 0)
        {
            game.Launched = true;
            launchCount = 1;
            Invoke(nameof(DisableRope), RopeRemovalDelay);
        }
        else
        {
            launchCount += 1;
            Invoke(nameof(DisableRope2), RopeRemovalDelay);
        }
        if (Rb is not null) Rb.IsKinematic = false;
    }

    public void DisableRope()
    {
        var game = Game;
        game.isGenerated = false;
        var live = LiveRope(game);
        if (live?.Transform.Parent is { } root) Destroy(root.GameObject);
    }

    public void DisableRope2()
    {
        DisableRope();
        Game.CanShoot = false;
    }

    public void DisableRope3() => DisableRope2();

    public void GoGrab() => Game.GoGrab = true;

    public void ShowContinue() => CanvasChild(CanvasChildren.EndPanel)?.SetActive(true);

    public void DelayDisableSmokeL() => SmokeLeft?.Stop();

    public void DelayDisableSmokeR() => SmokeRight?.Stop();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Floor)) return;
        if (Game.CanLose) Break(firstContact: true);
        else Game.GoGrab = false;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Floor)) return;
        if (Game.CanLose)
        {
            Break(firstContact: false);
            return;
        }
        GroundTimer = Time.DeltaTime;
        if (GroundTimer <= LongestGroundStep) Invoke(nameof(GoGrab), GoGrabDelay);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Floor) && !Game.CanLose) Game.GoGrab = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.LeftPipe)) StartSmoke(SmokeLeft);
        else if (other.CompareTag(GameTags.RightPipe)) StartSmoke(SmokeRight);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.LeftPipe)) Invoke(nameof(DelayDisableSmokeL), SmokeStopDelay);
        else if (other.CompareTag(GameTags.RightPipe)) Invoke(nameof(DelayDisableSmokeR), SmokeStopDelay);
    }

    private static void StartSmoke(ParticleSystem? smoke)
    {
        if (smoke is null) return;
        smoke.GameObject.SetActive(true);
        smoke.Play();
    }

    // The effect and the camera's short restart belong to the first breaking contact only.
    private void Break(bool firstContact)
    {
        var game = Game;
        if (firstContact)
        {
            if (!firstLoseFX)
            {
                firstLoseFX = true;
                var effect = GameConfig.Instance!.GamePlay.LoseFX;
                if (effect is not null) Instantiate(effect, Transform.Position, Quaternion.Identity);
            }
            game.GameOverTrigger = true;
        }
        game.Lose = true;
        GetComponent<BrokenBoxLook>()?.Show(game.CurrentDeliveryNumber);
        CanvasChild(CanvasChildren.BrokenBanner)?.SetActive(true);
        Invoke(nameof(ShowContinue), ContinuePanelDelay);
        GameObject.Tag = GameTags.Broken;
        game.Launched = false;
        game.CanHold3 = false;
        if (Rb is not null) Rb.IsKinematic = false;
    }

    private GameObject? CanvasChild(int index) =>
        Canvas is not null && index < Canvas.Transform.ChildCount ? Canvas.Transform.GetChild(index).GameObject : null;

    internal static CursorController? LiveRope(GameManager game) =>
        game.CurrentRopeController is CursorController { IsDestroyed: false } live ? live : null;

    internal static LineRenderer? AimLine(CursorController rope) =>
        rope.Transform.ChildCount > RopeParts.AimLine ? rope.Transform.GetChild(RopeParts.AimLine).GetComponent<LineRenderer>() : null;
}
