using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>The rope's drag pin, the one the player aims with; held every frame inside its band around the box.</summary>
public class Dragable1 : Behaviour
{
    public Rigidbody? rigidbody;
    public GameObject? StartPos2;
    private Vector3 screenPoint;
    private Vector3 offset;
    public bool IsDragable = true;
    public bool inRange;
    private Transform? currentPos;
    private Transform? collisionPos;

    // The pin lights up and swells while the drag pulls it against its band: the throw is as far as it goes. Reaching
    // the band is marked by a tick and a short flash of extra swell.
    private static readonly Color AtLimitColor = new(1f, 0.85f, 0.2f);
    private const float AtLimitScale = 1.35f;
    private const float CueSeconds = 0.18f;
    private const float CueSwell = 0.45f;
    private Color? m_FreeColor;
    private Vector3 m_FreeScale;
    private float m_CueLeft;

    /// <summary>True while the clamp holds the pin back from where the drag would take it.</summary>
    public bool AtLimit { get; private set; }

    protected override void Update()
    {
        var game = Singleton<GameManager>.Instance!;
        if (!game.CanGrab) return;
        var boxY = game.CurrentDeliveryBox?.Transform.Position.Y ?? 0f;
        var wanted = Transform.Position;
        Transform.Position = PinClamp.DragPin(wanted, boxY);
        ShowLimit(Vector3.DistanceSquared(wanted, Transform.Position) > 1e-6f);
        if (m_CueLeft <= 0f) return;
        m_CueLeft = Math.Max(0f, m_CueLeft - Time.DeltaTime);
        if (AtLimit) Transform.LocalScale = m_FreeScale * (AtLimitScale + CueSwell * m_CueLeft / CueSeconds);
    }

    /// <summary>True for the moment after the pin reaches its band, while the tick's flash lasts.</summary>
    public bool LimitCueShowing => AtLimit && m_CueLeft > 0f;

    private void ShowLimit(bool atLimit)
    {
        if (atLimit == AtLimit || GetComponent<MeshRenderer>() is not { } look) return;
        if (m_FreeColor is null)
        {
            m_FreeColor = look.Material.Color;
            m_FreeScale = Transform.LocalScale;
        }
        AtLimit = atLimit;
        look.Material.Color = atLimit ? AtLimitColor : m_FreeColor.Value;
        Transform.LocalScale = atLimit ? m_FreeScale * AtLimitScale : m_FreeScale;
        m_CueLeft = atLimit ? CueSeconds : 0f;
        if (atLimit) SoundManager.PlayEffect(eSFX.WheelTick);
    }

    protected override void OnMouseDown()
    {
        if (!IsDragable) return;
        Singleton<GameManager>.Instance!.Tap2 = true;
        (screenPoint, offset) = PointerDrag.Grab(Transform);
    }

    protected override void OnMouseDrag() => Transform.Position = PointerDrag.Follow(screenPoint, offset);

    protected override void OnMouseUp() => PinRelease();

    /// <summary>Lets go of the pin for good: it takes no further presses.</summary>
    public void PinRelease()
    {
        Singleton<GameManager>.Instance!.Tap2 = false;
        GetComponent<CapsuleCollider>()?.Enabled = false;
        IsDragable = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Pin1)) return;
        inRange = true;
        currentPos = Transform;
        collisionPos = collision.GameObject.Transform;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Pin1)) return;
        inRange = false;
        currentPos = Transform;
        collisionPos = collision.GameObject.Transform;
    }
}
