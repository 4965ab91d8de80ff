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

    protected override void Update()
    {
        var game = Singleton<GameManager>.Instance!;
        if (!game.CanGrab) return;
        var boxY = game.CurrentDeliveryBox?.Transform.Position.Y ?? 0f;
        Transform.Position = PinClamp.DragPin(Transform.Position, boxY);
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
