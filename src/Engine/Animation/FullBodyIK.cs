using System.Numerics;

namespace Engine;

/// <summary>
/// Reaches a character's hands for their targets after the pose of the frame is set: each arm of the
/// <see cref="HumanoidRig"/> is a two-bone chain solved analytically towards its effector, its elbow
/// bending towards the effector's pole, and the spine can lean part of the way towards the hands' goals.
/// The joints stay within a person's range: the elbow never closes past <see cref="MinimumElbowDegrees"/>,
/// the arm does not reach further from the front than <see cref="ShoulderReachDegrees"/> (so never into
/// the back or through the chest), and the spine leans at most <see cref="MaxSpineLeanDegrees"/>. A goal
/// out of reach gets a straight arm pointing at it. <see cref="Weight"/> scales everything; at 0 the pose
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
    /// default: a rig whose spine joint is also tweened by others (a tween restarts every frame from the
    /// current rotation) would take the lean in as its start and the lean would build up frame after frame;
    /// a rig gives the lean a joint of its own before it turns this on.
    /// </summary>
    public float SpineWeight { get; set; }

    /// <summary>The most the spine leans, in degrees, however far the goals are.</summary>
    public float MaxSpineLeanDegrees { get; set; } = 20f;

    /// <summary>The tightest angle between upper arm and forearm, in degrees (180 is a straight arm).</summary>
    public float MinimumElbowDegrees { get; set; } = 35f;

    /// <summary>
    /// How far from the arm's own front, in degrees, a hand may reach: the front lies between the spine's
    /// forward axis and the arm's side, so reaching behind the back or across the chest stops at the edge.
    /// </summary>
    public float ShoulderReachDegrees { get; set; } = 110f;

    // How much of the arm's side is in its front, against the forward axis.
    private const float SideOfFront = 0.6f;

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
            var frame = rig.Spine ?? Transform;
            Reach(rig.LeftArm, LeftHand, weight, frame, -1f);
            Reach(rig.RightArm, RightHand, weight, frame, 1f);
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
        var lean = Quaternion.Slerp(Quaternion.Identity, turn, amount);
        var degrees = TwoBoneSolver.Degrees(lean);
        var most = MathF.Max(MaxSpineLeanDegrees, 0f);
        if (degrees > most) lean = Quaternion.Slerp(Quaternion.Identity, lean, most / degrees);
        spine.Rotation = lean * spine.Rotation;
    }

    private static void Accumulate(LimbChain? arm, IKEffector effector, ref Vector3 shoulders, ref Vector3 goals, ref float total)
    {
        var w = Math.Clamp(effector.PositionWeight, 0f, 1f);
        if (arm is null || w <= 0f) return;
        shoulders += arm.Upper.Position * w;
        goals += effector.Goal * w;
        total += w;
    }

    // `outward` is -1 for the left arm and 1 for the right, along the frame's x axis.
    private void Reach(LimbChain? arm, IKEffector effector, float weight, Transform frame, float outward)
    {
        var w = weight * Math.Clamp(effector.PositionWeight, 0f, 1f);
        if (arm is null || w <= 0f) return;
        var goal = Vector3.Lerp(arm.End.Position, effector.Goal, w);
        var root = arm.Upper.Position;
        var distance = Vector3.Distance(root, goal);
        if (distance > 1e-4f)
        {
            var front = Vector3.Normalize(frame.TransformDirection(new Vector3(outward * SideOfFront, 0f, 1f)));
            goal = root + TwoBoneSolver.IntoCone((goal - root) / distance, front, ShoulderReachDegrees) * distance;
        }
        // When the pole lies along the reach, the elbow goes out to the side and back, as a person's does.
        var sideAndBack = frame.TransformDirection(new Vector3(outward, 0f, -1f));
        TwoBoneSolver.Solve(arm, goal, frame.TransformDirection(effector.PoleHint), sideAndBack, MinimumElbowDegrees);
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
