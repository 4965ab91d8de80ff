/*
 * A press raises Tap1 on the shared GameManager, and the release lowers it and swaps which pin's
 * collider is enabled.
 */
using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>The rope's first pin: pressed once, and its release hands the pointer over to the second pin.</summary>
public class Dragable : Behaviour
{
    public Rigidbody? rigidbody;
    public GameObject? StartPos1;
    private Vector3 screenPoint;
    private Vector3 offset;
    public bool IsDragable = true;

    protected override void OnMouseDown()
    {
        if (!IsDragable) return;
        Singleton<GameManager>.Instance!.Tap1 = true;
        (screenPoint, offset) = PointerDrag.Grab(Transform);
    }

    protected override void OnMouseUp()
    {
        var game = Singleton<GameManager>.Instance!;
        game.Tap1 = false;
        GetComponent<CapsuleCollider>()?.Enabled = false;
        // The drag pin is child 1, so at least two children are needed; RopeTemplate builds it
        // with its collider off.
        if (DeliveryController.LiveRope(game) is { } live && live.Transform.ChildCount > RopeParts.DragPin)
            live.Transform.GetChild(RopeParts.DragPin).GetComponent<CapsuleCollider>()?.Enabled = true;
        // Later presses return early in OnMouseDown, so Tap1 stays down.
        IsDragable = false;
    }
}
