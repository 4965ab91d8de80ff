namespace Engine;

/// <summary>
/// Sits on the main camera and lets the live virtual camera drive it: each frame, after every
/// component's late step, the highest-priority active virtual camera is updated and its state is put on
/// this camera. When the live camera changes, the view eases from where it was to the new camera over
/// <see cref="DefaultBlend"/> seconds (ease in-out); a blend of 0 cuts.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private CameraState _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds a switch between virtual cameras takes; 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 0.75f;

    /// <summary>The virtual camera now driving this camera, or null when none is active.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blendElapsed < _blendDuration;

    /// <summary>The state put on the camera in the latest frame.</summary>
    public CameraState OutputState { get; private set; }

    protected override void OnEnable() => CameraRigSystem.Current.Register(this);

    protected override void OnDisable() => CameraRigSystem.Current.Unregister(this);

    internal void Drive(VirtualCamera? live, float deltaTime)
    {
        if (live is null)
        {
            ActiveVirtualCamera = null;
            return;
        }
        if (live != ActiveVirtualCamera)
        {
            StartBlend(ActiveVirtualCamera is not null);
            ActiveVirtualCamera = live;
        }
        else if (IsBlending)
        {
            _blendElapsed = MathF.Min(_blendElapsed + deltaTime, _blendDuration);
        }

        var target = live.UpdateState(deltaTime);
        var output = IsBlending ? CameraState.Lerp(_blendFrom, target, EaseInOut(_blendElapsed / _blendDuration)) : target;
        Apply(output);
    }

    // A switch in the middle of a blend starts from the view as it is now, so the picture never jumps.
    private void StartBlend(bool hadLiveCamera)
    {
        _blendFrom = OutputState;
        _blendElapsed = 0f;
        _blendDuration = hadLiveCamera && DefaultBlend > 0f ? DefaultBlend : 0f;
    }

    private void Apply(in CameraState state)
    {
        OutputState = state;
        Transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = state.Lens.FieldOfView;
            camera.OrthographicSize = state.Lens.OrthographicSize;
        }
    }

    private static float EaseInOut(float t) => t * t * (3f - 2f * t);
}
