namespace Engine;

/// <summary>
/// A scene load in progress. Progress climbs to 0.9 as the scene's own preparation and the work it needs
/// (<see cref="LoadingWork"/>) advance, and holds there until activation is allowed; the switch happens at
/// the end of the frame in which it is allowed, then progress is 1 and IsDone true.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    private const float HeldProgress = 0.9f;
    private const float ProgressPerFrame = 0.3f;

    private readonly IReadOnlyList<LoadingWork> _needs;
    private float _preparation;

    internal SceneLoadOperation(string sceneName, bool allowActivation, bool immediate, IReadOnlyList<LoadingWork> needs)
    {
        SceneName = sceneName;
        AllowSceneActivation = allowActivation;
        _needs = needs;
        if (immediate)
        {
            _preparation = 1f;
            Progress = HeldProgress;
        }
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

    /// <summary>Progress is the lesser of the scene's own preparation and the mean of its needs, so it reaches 0.9 only when both are done.</summary>
    internal void AdvanceProgress()
    {
        _preparation = MathF.Min(1f, _preparation + ProgressPerFrame / HeldProgress);
        Progress = MathF.Max(Progress, HeldProgress * MathF.Min(_preparation, LoadingWork.MeanProgress(_needs)));
    }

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
