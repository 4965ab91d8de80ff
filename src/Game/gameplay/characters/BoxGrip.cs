using Engine;

namespace RopeDelivery;

/// <summary>The active box model's two grip points: child 0 for the right hand, child 1 for the left.</summary>
public static class BoxGrip
{
    public const float HandWeight = 0.95f;

    private const int ModelCount = 6;

    /// <summary>Points both hands at the grips of model <paramref name="model"/>; outside 0 to 5 the targets stay as they are.</summary>
    public static void Reach(FullBodyIK? ik, Transform box, int model)
    {
        if (ik is null) return;
        if (model >= 0 && model < ModelCount && model < box.ChildCount)
        {
            var active = box.GetChild(model);
            if (active.ChildCount > 1)
            {
                ik.LeftHand.Target = active.GetChild(1);
                ik.RightHand.Target = active.GetChild(0);
            }
        }
        ik.LeftHand.PositionWeight = HandWeight;
        ik.RightHand.PositionWeight = HandWeight;
    }
}
