using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>Spawns an effect where the box enters its volume, once per entry.</summary>
public class HitFX : Behaviour
{
    public Template? FX;
    private GameObject? tmpGamob;

    protected override void OnTriggerEnter(Collider other)
    {
        if (FX is null || !other.CompareTag(GameTags.DeliveryBox)) return;
        tmpGamob = Instantiate(FX, other.Transform.Position, Quaternion.Identity);
    }
}
