using Engine;

namespace RopeDelivery;

/// <summary>
/// The designer-set references of every figure that takes the box into its hands, the delivery
/// characters and the customer alike: the box, its body, the hands' IK rig and the hold point.
/// </summary>
public abstract class BoxHolder : Behaviour
{
    public Template? RopePrefab;
    public Animator? Animator;
    public GameObject? Delivery;
    public Rigidbody? DeliveryRB;
    public FullBodyIK? IK;
    public GameObject? DeliveryStartPos;
    public bool Canshoot;
}
