using Engine;

namespace RopeDelivery;

/// <summary>A marker kept midway between the rope's two pins (the aim marker).</summary>
public class RopeCenter : Behaviour
{
    public GameObject? Pin1;
    public GameObject? Pin2;
    public GameObject? StartPos;

    protected override void Update()
    {
        if (Pin1 is null || Pin2 is null) return;
        var a = Pin1.Transform.Position;
        Transform.Position = a + (Pin2.Transform.Position - a) * 0.5f;
    }
}
