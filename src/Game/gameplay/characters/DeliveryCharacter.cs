using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// What every delivery character kind has: the designer-set references, its pose at start, the walk
/// and the body part that turns towards the box, the hands' IK weight and the lift to the hold point.
/// </summary>
public abstract class DeliveryCharacter : BoxHolder
{
    private const int BodyPart = 3;

    /// <summary>How far the character may walk along what it stands on (set by the level's builder).</summary>
    public float StandMinX = float.NegativeInfinity;
    public float StandMaxX = float.PositiveInfinity;
    private protected Vector3 pos;
    private protected Quaternion StartRotation;
    private protected bool run;
    private protected float holdTimer;
    private IKWeight? _weight;

    private protected static GameManager Game => Singleton<GameManager>.Instance!;

    private protected IKWeight Weight => _weight ??= new IKWeight(IK);

    protected override void Start()
    {
        run = false;
        pos = Transform.Position;
        StartRotation = Transform.Rotation;
        // Made with the level rather than in the character's first frame of play.
        _weight ??= new IKWeight(IK);
    }

    /// <summary>Walks with the body part turned towards the box's x.</summary>
    private protected void WalkTowards(Transform box)
    {
        Animator?.SetInteger(Engine.Animator.WalkParameter, 1);
        run = true;
        // The point looked at is level with the body part, which stands above the character's feet: a
        // point at the feet would tip the body over towards a box close beside it.
        if (BodyPartTransform is { } part) part.TweenLookAt(new Vector3(box.Position.X, part.Position.Y, Transform.Position.Z), 0.2f);
    }

    /// <summary>Stands still with the body part turning back to the start pose.</summary>
    private protected void StandStill()
    {
        Animator?.SetInteger(Engine.Animator.WalkParameter, 0);
        run = false;
        BodyPartTransform?.TweenRotate(StartRotation, 0.1f);
    }

    private protected void LiftBox()
    {
        if (Delivery is null || DeliveryStartPos is null) return;
        var hold = DeliveryStartPos.Transform.Position;
        Delivery.Transform.TweenMoveX(hold.X, 0.3f);
        Delivery.Transform.TweenMoveY(hold.Y, 0.3f);
    }

    /// <summary>Where along its footing the character may stand nearest to <paramref name="x"/>.</summary>
    private protected float StandingX(float x) => Math.Clamp(x, StandMinX, StandMaxX);

    /// <summary>A box caught again by the hands that threw it begins no new contact, so the freeze sets it upright too.</summary>
    private protected void SetUpright() => Delivery?.Transform.TweenRotate(Game.CurrentStartRotation, 0.35f).SetEase(Ease.OutQuad);

    private Transform? BodyPartTransform => Transform.ChildCount > BodyPart ? Transform.GetChild(BodyPart) : null;

    public abstract void BoxKinematic();

    public void ResetWeight() => Weight.TweenTo(0f, 0.25f);

    public void EnableCanshoot() => Canshoot = false;

    public void GenerateRope() { }
}
