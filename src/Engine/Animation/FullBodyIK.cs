using System.Numerics;

namespace Engine;

/// <summary>
/// Reaches a character's hands for their targets after the pose of the frame is set: each arm of the
/// <see cref="HumanoidRig"/> is a two-bone chain solved analytically towards its effector, and the spine
/// can lean part of the way towards the hands' goals. <see cref="Weight"/> scales everything; at 0 the pose
/// is left as it was. The solve starts each frame from the pose others gave the joints, or, when nobody
/// touched them since the last solve, from the pose before that solve, so weights never accumulate.
/// </summary>
[StepOrder(1000)]
public sealed class FullBodyIK : Behaviour
{
    private readonly JointBase[] _joints = new JointBase[5];

    /// <summary>Overall weight, 0 to 1.</summary>
    public float Weight { get; set; } = 1f;

    public IKEffector LeftHand { get; } = new();

    public IKEffector RightHand { get; } = new();

    /// <summary>
    /// How far, 0 to 1, the spine turns from the shoulders' direction towards the hands' goals. Off by
    /// default: a tween that restarts every frame from the spine's current rotation would take the lean
    /// in as its start and the lean would build up frame after frame.
    /// </summary>
    public float SpineWeight { get; set; }

    /// <summary>The joints to move; when unset, the rig on the same object.</summary>
    public HumanoidRig? Rig { get; set; }

    protected override void LateUpdate()
    {
        var rig = Rig ?? GetComponent<HumanoidRig>();
        if (rig is null) return;
        _joints[0].Track(rig.Spine);
        _joints[1].Track(rig.LeftArm?.Upper);
        _joints[2].Track(rig.LeftArm?.Lower);
        _joints[3].Track(rig.RightArm?.Upper);
        _joints[4].Track(rig.RightArm?.Lower);
        for (var i = 0; i < _joints.Length; i++) _joints[i].RestoreBase();

        var weight = Math.Clamp(Weight, 0f, 1f);
        if (weight > 0f)
        {
            TurnSpine(rig, weight);
            Reach(rig.LeftArm, LeftHand, weight);
            Reach(rig.RightArm, RightHand, weight);
        }
        for (var i = 0; i < _joints.Length; i++) _joints[i].RecordWritten();
    }

    private void TurnSpine(HumanoidRig rig, float weight)
    {
        if (rig.Spine is not { } spine || SpineWeight <= 0f) return;
        var shoulders = Vector3.Zero;
        var goals = Vector3.Zero;
        var total = 0f;
        Accumulate(rig.LeftArm, LeftHand, ref shoulders, ref goals, ref total);
        Accumulate(rig.RightArm, RightHand, ref shoulders, ref goals, ref total);
        if (total <= 0f) return;
        var pivot = spine.Position;
        var turn = TwoBoneSolver.FromTo(shoulders / total - pivot, goals / total - pivot);
        var amount = Math.Clamp(SpineWeight, 0f, 1f) * weight * MathF.Min(total, 1f);
        spine.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, amount) * spine.Rotation;
    }

    private static void Accumulate(LimbChain? arm, IKEffector effector, ref Vector3 shoulders, ref Vector3 goals, ref float total)
    {
        var w = Math.Clamp(effector.PositionWeight, 0f, 1f);
        if (arm is null || w <= 0f) return;
        shoulders += arm.Upper.Position * w;
        goals += effector.Goal * w;
        total += w;
    }

    private void Reach(LimbChain? arm, IKEffector effector, float weight)
    {
        var w = weight * Math.Clamp(effector.PositionWeight, 0f, 1f);
        if (arm is null || w <= 0f) return;
        var goal = Vector3.Lerp(arm.End.Position, effector.Goal, w);
        TwoBoneSolver.Solve(arm, goal, Transform.TransformDirection(effector.PoleHint));
    }

    /// <summary>A joint's local rotation before the solve, and what the solve left in it.</summary>
    private struct JointBase
    {
        private Transform? _joint;
        private Quaternion _base;
        private Quaternion _written;
        private bool _hasWritten;

        public void Track(Transform? joint)
        {
            if (joint == _joint) return;
            _joint = joint;
            _hasWritten = false;
        }

        public void RestoreBase()
        {
            if (_joint is null) return;
            var current = _joint.LocalRotation;
            if (!_hasWritten || current != _written) _base = current;
            _joint.LocalRotation = _base;
        }

        public void RecordWritten()
        {
            if (_joint is null) return;
            _written = _joint.LocalRotation;
            _hasWritten = true;
        }
    }
}
