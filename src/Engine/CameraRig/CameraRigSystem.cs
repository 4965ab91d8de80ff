namespace Engine;

/// <summary>
/// Drives the camera brains after every component's late step, so cameras see this frame's final
/// placement of what they follow.
/// </summary>
public sealed class CameraRigSystem : IWorldSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _activations;

    public int Order => 1000;

    internal static CameraRigSystem Current => World.Current.GetSystem<CameraRigSystem>();

    /// <summary>The active virtual camera with the highest priority; on a tie, the one activated last.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var camera in _cameras)
            {
                if (best is null || camera.Priority > best.Priority ||
                    (camera.Priority == best.Priority && camera.ActivationSequence > best.ActivationSequence))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    public void LateUpdate()
    {
        if (_brains.Count == 0) return;
        var live = LiveCamera;
        var deltaTime = World.Current.Clock.FrameDeltaTime;
        foreach (var brain in _brains) brain.Drive(live, deltaTime);
    }

    internal long Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        return ++_activations;
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
}
