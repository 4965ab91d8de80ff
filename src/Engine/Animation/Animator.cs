using System.Numerics;

namespace Engine;

/// <summary>
/// Animation parameters and a procedural humanoid motion for the <see cref="HumanoidRig"/> on the same
/// object: while the "Walk" parameter is above 0 the legs stride and the arms swing against them; at
/// rest the character breathes (the spine rises and falls a little). The pose is written after the
/// frame's gameplay steps and before the IK reaches the hands. Joints swing about <see cref="SwingAxis"/>
/// in their parent's axes, starting from the pose they had when the animator first ran. Objects without
/// a rig use it for its parameters and its named states alone.
/// </summary>
[StepOrder(900)]
public sealed class Animator : Behaviour
{
    public const string WalkParameter = "Walk";

    private readonly AnimatorParameters _parameters = new();
    private Pose? _rest;
    private float _walkWeight;
    private float _stridePhase;
    private float _breathTime;

    /// <summary>Strides per second for each leg at full walk.</summary>
    public float StrideFrequency { get; set; } = 1.6f;

    /// <summary>Degrees each thigh swings forward and back at full walk.</summary>
    public float LegSwing { get; set; } = 28f;

    /// <summary>Most degrees a knee bends during the stride.</summary>
    public float KneeBend { get; set; } = 35f;

    /// <summary>Degrees each upper arm swings at full walk.</summary>
    public float ArmSwing { get; set; } = 22f;

    /// <summary>Axis, in each joint's parent axes, that legs and arms swing about.</summary>
    public Vector3 SwingAxis { get; set; } = Vector3.UnitX;

    /// <summary>Seconds to blend fully into or out of the walk.</summary>
    public float WalkBlendTime { get; set; } = 0.15f;

    /// <summary>Breaths per second at rest.</summary>
    public float BreathRate { get; set; } = 0.35f;

    /// <summary>How far the spine rises with each breath, in world units of its parent.</summary>
    public float BreathDepth { get; set; } = 0.015f;

    /// <summary>How far the walk is blended in, 0 to 1.</summary>
    public float WalkWeight => _walkWeight;

    public HumanoidRig? Rig { get; set; }

    public void SetInteger(string name, int value) => _parameters.Set(name, value);

    public int GetInteger(string name) => (int)_parameters.Get(name);

    public void SetFloat(string name, float value) => _parameters.Set(name, value);

    public float GetFloat(string name) => _parameters.Get(name);

    public void SetBool(string name, bool value) => _parameters.Set(name, value ? 1f : 0f);

    public bool GetBool(string name) => _parameters.Get(name) != 0f;

    public void SetTrigger(string name) => _parameters.SetTrigger(name);

    /// <summary>The state last entered with <see cref="Play"/>; null until then. Components that draw a state read it with <see cref="StateTime"/>.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds of game time since <see cref="CurrentState"/> was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>Enters the named state from its start, even when it is the current one.</summary>
    public void Play(string stateName)
    {
        CurrentState = stateName;
        StateTime = 0f;
    }

    public void ResetTrigger(string name) => _parameters.ResetTrigger(name);

    protected override void LateUpdate()
    {
        if (CurrentState is not null) StateTime += Time.DeltaTime;
        var rig = Rig ?? GetComponent<HumanoidRig>();
        if (rig is not null)
        {
            var deltaTime = Time.DeltaTime;
            _rest ??= Pose.Capture(rig);
            Advance(deltaTime);
            WritePose(rig, _rest);
        }
        _parameters.ConsumeTriggers();
    }

    private void Advance(float deltaTime)
    {
        var target = Math.Clamp(_parameters.Get(WalkParameter), 0f, 1f);
        var step = WalkBlendTime > 0f ? deltaTime / WalkBlendTime : 1f;
        _walkWeight = MathUtil.MoveTowards(_walkWeight, target, step);
        if (_walkWeight > 0f) _stridePhase = (_stridePhase + 2f * MathF.PI * StrideFrequency * deltaTime) % (2f * MathF.PI);
        _breathTime = (_breathTime + deltaTime) % (BreathRate > 0f ? 1f / BreathRate : 1f);
    }

    private void WritePose(HumanoidRig rig, Pose rest)
    {
        var swing = MathF.Sin(_stridePhase) * _walkWeight;
        // Each knee bends while its leg swings back and straightens before the leg comes forward.
        var leftKnee = MathF.Max(0f, MathF.Sin(_stridePhase + MathF.PI / 2f)) * _walkWeight;
        var rightKnee = MathF.Max(0f, MathF.Sin(_stridePhase - MathF.PI / 2f)) * _walkWeight;

        Turn(rig.LeftLeg?.Upper, rest.LeftThigh, LegSwing * swing);
        Turn(rig.RightLeg?.Upper, rest.RightThigh, -LegSwing * swing);
        Turn(rig.LeftLeg?.Lower, rest.LeftShin, KneeBend * leftKnee);
        Turn(rig.RightLeg?.Lower, rest.RightShin, KneeBend * rightKnee);
        Turn(rig.LeftArm?.Upper, rest.LeftUpperArm, -ArmSwing * swing);
        Turn(rig.RightArm?.Upper, rest.RightUpperArm, ArmSwing * swing);
        Turn(rig.LeftArm?.Lower, rest.LeftForearm, 0f);
        Turn(rig.RightArm?.Lower, rest.RightForearm, 0f);

        if (rig.Spine is { } spine)
        {
            var breath = MathF.Sin(2f * MathF.PI * BreathRate * _breathTime) * BreathDepth * (1f - _walkWeight);
            spine.LocalPosition = rest.SpinePosition + new Vector3(0f, breath, 0f);
        }
    }

    private void Turn(Transform? joint, Quaternion rest, float degrees)
    {
        if (joint is null) return;
        joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(SwingAxis), degrees * MathUtil.Deg2Rad) * rest;
    }

    /// <summary>The joints' local placement when the animator first ran.</summary>
    private sealed record Pose(
        Quaternion LeftThigh, Quaternion RightThigh, Quaternion LeftShin, Quaternion RightShin,
        Quaternion LeftUpperArm, Quaternion RightUpperArm, Quaternion LeftForearm, Quaternion RightForearm,
        Vector3 SpinePosition)
    {
        public static Pose Capture(HumanoidRig rig) => new(
            Local(rig.LeftLeg?.Upper), Local(rig.RightLeg?.Upper), Local(rig.LeftLeg?.Lower), Local(rig.RightLeg?.Lower),
            Local(rig.LeftArm?.Upper), Local(rig.RightArm?.Upper), Local(rig.LeftArm?.Lower), Local(rig.RightArm?.Lower),
            rig.Spine?.LocalPosition ?? Vector3.Zero);

        private static Quaternion Local(Transform? joint) => joint?.LocalRotation ?? Quaternion.Identity;
    }
}
