using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A lose zone: once the box has entered it, the next floor contact breaks the box.</summary>
public class Lose : Behaviour
{
    protected override void Start() => Singleton<GameManager>.Instance!.CanLose = false;

    // Leaving the zone does not disarm it.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.DeliveryBox)) Singleton<GameManager>.Instance!.CanLose = true;
    }
}
