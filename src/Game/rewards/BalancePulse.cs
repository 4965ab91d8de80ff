using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The balance header's animation: a gentle breathing of its scale, back at rest when disabled.</summary>
public class BalancePulse : Behaviour
{
    /// <summary>Pulses per second.</summary>
    public float Rate = 0.8f;

    /// <summary>How far the scale grows at the top of a pulse.</summary>
    public float Depth = 0.04f;

    private float m_Time;

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        var scale = 1f + Depth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * Rate * m_Time));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void OnDisable()
    {
        m_Time = 0f;
        Transform.LocalScale = Vector3.One;
    }
}
