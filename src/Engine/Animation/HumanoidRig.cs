namespace Engine;

/// <summary>
/// Names the joints of a character built from primitives, so the <see cref="Animator"/> and
/// <see cref="FullBodyIK"/> on the same object know what to move. Each joint is a transform whose
/// children hang from it (a thigh object parents the shin, the shin parents the foot).
/// </summary>
public sealed class HumanoidRig : Component
{
    public Transform? Hips { get; set; }
    public Transform? Spine { get; set; }
    public Transform? Head { get; set; }
    public LimbChain? LeftArm { get; set; }
    public LimbChain? RightArm { get; set; }
    public LimbChain? LeftLeg { get; set; }
    public LimbChain? RightLeg { get; set; }
}
