using System.Numerics;
using Engine;

namespace TreasureHunt;

/// <summary>Draws the key's "KeyUsed" state: the key swings and shrinks while it is used, and comes back when the state clears.</summary>
public class KeyBounce : Behaviour
{
    public const string KeyUsedParameter = "KeyUsed";

    // Designer-set.
    public Animator? animator;
    public float speed = 6f;

    private float used;

    protected override void Update()
    {
        if (animator is null) return;
        used = MathUtil.MoveTowards(used, animator.GetBool(KeyUsedParameter) ? 1f : 0f, speed * Time.DeltaTime);
        var scale = 1f - 0.25f * used;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, -35f * used);
    }
}
