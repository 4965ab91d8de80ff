using Engine;

namespace RopeDelivery;

/// <summary>Tweens of an IK rig's overall weight, with the accessors made once so per-frame tweens allocate nothing.</summary>
internal sealed class IKWeight(FullBodyIK? ik)
{
    private readonly Func<float> _get = () => ik?.Weight ?? 0f;
    private readonly Action<float> _set = value =>
    {
        if (ik is not null) ik.Weight = value;
    };

    public void TweenTo(float weight, float seconds)
    {
        if (ik is not null) Tweens.To(_get, _set, weight, seconds);
    }

    public void Set(float weight)
    {
        if (ik is not null) ik.Weight = weight;
    }
}
