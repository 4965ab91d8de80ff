/*
 * Builds a small skeleton from plain GameObjects and assigns its joints to a HumanoidRig for the
 * animation tests. Joints are given in world coordinates and created from parent to child, since
 * each needs its parent's transform.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>A standing figure facing +Z: arms of two 0.3 bones hanging from shoulders at height 1.5, legs of two 0.5 bones.</summary>
internal sealed class RigFixture
{
    public RigFixture()
    {
        Root = new GameObject("character");
        Rig = Root.AddComponent<HumanoidRig>();
        var hips = Joint("hips", Root.Transform, new Vector3(0, 1, 0));
        var spine = Joint("spine", hips, new Vector3(0, 1, 0));
        Rig.Hips = hips;
        Rig.Spine = spine;
        Rig.Head = Joint("head", spine, new Vector3(0, 1.75f, 0));
        Rig.LeftArm = Limb("left arm", spine, -0.3f, 1.5f, 0.3f);
        Rig.RightArm = Limb("right arm", spine, 0.3f, 1.5f, 0.3f);
        // Legs hang from the hips and arms from the spine, so a leaning spine carries the arms and
        // head but leaves the legs alone.
        Rig.LeftLeg = Limb("left leg", hips, -0.15f, 1f, 0.5f);
        Rig.RightLeg = Limb("right leg", hips, 0.15f, 1f, 0.5f);
    }

    public GameObject Root { get; }
    public HumanoidRig Rig { get; }

    public LimbChain LeftArm => Rig.LeftArm!;

    /// <summary>
    /// Returns a new array on each call, so an earlier result stays a snapshot to compare with.
    /// </summary>
    public Vector3[] JointPositions() =>
    [
        Rig.Spine!.Position, Rig.LeftArm!.Lower.Position, Rig.LeftArm.End.Position,
        Rig.RightArm!.Lower.Position, Rig.RightArm.End.Position,
        Rig.LeftLeg!.Lower.Position, Rig.LeftLeg.End.Position, Rig.RightLeg!.Lower.Position, Rig.RightLeg.End.Position,
    ];

    private static Transform Joint(string name, Transform parent, Vector3 position)
    {
        var joint = new GameObject(name).Transform;
        joint.SetParent(parent, worldPositionStays: false);
        // The world position must be set after parenting. Set before, it would be kept as a local
        // offset, and the head would end up at 1 + 1.75 = 2.75.
        joint.Position = position;
        return joint;
    }

    private static LimbChain Limb(string name, Transform parent, float x, float top, float boneLength)
    {
        // The joints run straight down: an arm's are at heights 1.5, 1.2 and 0.9, a leg's at 1,
        // 0.5 and 0.
        var upper = Joint(name + " upper", parent, new Vector3(x, top, 0));
        var lower = Joint(name + " lower", upper, new Vector3(x, top - boneLength, 0));
        var end = Joint(name + " end", lower, new Vector3(x, top - 2 * boneLength, 0));
        return new LimbChain(upper, lower, end);
    }
}
