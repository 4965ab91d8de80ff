using Engine;

namespace RopeDelivery;

/// <summary>Removes its object a set time after it starts (one-shot effects).</summary>
public class SelfDestruct : Behaviour
{
    public float Seconds = 2f;

    protected override void Start() => Destroy(GameObject, Seconds);
}
