using System.Numerics;

namespace Engine;

/// <summary>
/// A camera placement that does not draw: it follows and looks at targets, and while it is the
/// highest-priority active virtual camera the <see cref="CameraBrain"/> puts its state on the main camera.
/// Without a follow target it stands where its own object stands; without a look-at target it keeps its
/// object's rotation. With a follow target its object is moved along with the computed state.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    // Room for a few extensions from the start, so that the camera's first frame live does not grow the list.
    private readonly List<CameraExtension> _extensions = new(4);
    private bool _hasPrevious;

    /// <summary>The object the camera moves with (its position plus <see cref="FollowOffset"/>).</summary>
    public Transform? Follow { get; set; }

    /// <summary>The object the camera turns to look at.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Among the active virtual cameras the highest priority is live; a tie goes to the one enabled last.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>World-space offset from the follow target; the default stands on +Z, facing the x–y plane.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, 10f);

    /// <summary>Seconds, per axis, to close 99% of the gap to the follow position; 0 follows rigidly.</summary>
    public Vector3 Damping { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Seconds to close 99% of the turn towards the look-at target; 0 turns at once.</summary>
    public float AimDamping { get; set; } = 0.3f;

    public LensSettings Lens { get; set; } = LensSettings.Default;

    /// <summary>The state computed in the latest update.</summary>
    public CameraState State { get; private set; }

    /// <summary>Order in which virtual cameras became active; breaks priority ties.</summary>
    internal long ActivationSequence { get; private set; }

    protected override void OnEnable()
    {
        _hasPrevious = false;
        ActivationSequence = CameraRigSystem.Current.Register(this);
    }

    protected override void OnDisable() => CameraRigSystem.Current.Unregister(this);

    /// <summary>
    /// Runs the pipeline: body, aim, finalize, each followed by the extensions' hooks. The first update
    /// after the camera became active jumps to its targets without damping.
    /// </summary>
    internal CameraState UpdateState(float deltaTime)
    {
        var damp = _hasPrevious && deltaTime > 0f;
        var previous = State;
        GameObject.GetComponents(_extensions);

        var state = new CameraState(Transform.Position, Transform.Rotation, Lens);
        if (Follow is not null)
        {
            var goal = Follow.Position + FollowOffset;
            state.RawPosition = damp ? DampTowards(previous.RawPosition, goal, Damping, deltaTime) : goal;
        }
        RunExtensions(CameraStage.Body, ref state, deltaTime);

        if (LookAt is not null)
        {
            var toTarget = LookAt.Position - state.RawPosition;
            if (toTarget.LengthSquared() > 1e-12f)
            {
                var goal = MathUtil.LookRotation(-toTarget, Vector3.UnitY);
                state.RawOrientation = damp ? Quaternion.Slerp(previous.RawOrientation, goal, DampFraction(AimDamping, deltaTime)) : goal;
            }
        }
        RunExtensions(CameraStage.Aim, ref state, deltaTime);
        RunExtensions(CameraStage.Finalize, ref state, deltaTime);

        if (Follow is not null) Transform.Position = state.RawPosition;
        if (LookAt is not null) Transform.Rotation = state.RawOrientation;
        State = state;
        _hasPrevious = true;
        return state;
    }

    private void RunExtensions(CameraStage stage, ref CameraState state, float deltaTime)
    {
        foreach (var extension in _extensions)
        {
            if (!extension.IsActiveAndEnabled) continue;
            try
            {
                extension.PostPipelineStageCallback(this, stage, ref state, deltaTime);
            }
            catch (Exception exception)
            {
                extension.ReportStepFailure(exception, nameof(CameraExtension.PostPipelineStageCallback));
            }
        }
    }

    private static Vector3 DampTowards(Vector3 current, Vector3 goal, Vector3 damping, float deltaTime) => new(
        MathUtil.LerpUnclamped(current.X, goal.X, DampFraction(damping.X, deltaTime)),
        MathUtil.LerpUnclamped(current.Y, goal.Y, DampFraction(damping.Y, deltaTime)),
        MathUtil.LerpUnclamped(current.Z, goal.Z, DampFraction(damping.Z, deltaTime)));

    // ln(100): after `damping` seconds 1% of the gap is left, whatever the frame rate.
    private static float DampFraction(float damping, float deltaTime) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-4.6051702f * deltaTime / damping);
}
