using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>Draws the aim line from the box away from the rope's middle: where the band will push the box.</summary>
public class AimLineView : Behaviour
{
    private const float Reach = 2.2f;

    protected override void LateUpdate()
    {
        var holder = GetComponent<DragLine>();
        var box = Singleton<GameManager>.Instance!.CurrentDeliveryBox;
        if (holder?.lr is not { Enabled: true } line || holder.DragMax is null || box is null) return;
        var from = box.Transform.Position;
        var away = from - holder.DragMax.Transform.Position;
        away.Z = 0f;
        if (away.LengthSquared() < 1e-6f) return;
        line.SetPosition(0, from);
        line.SetPosition(1, from + System.Numerics.Vector3.Normalize(away) * Reach);
    }
}
