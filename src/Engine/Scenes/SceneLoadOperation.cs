namespace Engine;

/// <summary>
/// A scene load in progress. Progress climbs to 0.9 and holds there until activation is allowed;
/// the switch happens at the end of the frame in which it is allowed, then progress is 1 and IsDone true.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    private const float HeldProgress = 0.9f;
    private const float ProgressPerFrame = 0.3f;

    internal SceneLoadOperation(string sceneName, bool allowActivation, bool immediate)
    {
        SceneName = sceneName;
        AllowSceneActivation = allowActivation;
        if (immediate) Progress = HeldProgress;
    }

    public string SceneName { get; }

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>True when the load ended without switching (unknown scene, or replaced by a later load).</summary>
    public bool Failed { get; private set; }

    public bool AllowSceneActivation { get; set; }

    public event Action<SceneLoadOperation>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal bool ReadyToActivate => Progress >= HeldProgress && AllowSceneActivation;

    internal void AdvanceProgress() => Progress = MathF.Min(HeldProgress, Progress + ProgressPerFrame);

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Cancel() => Fail();
}
