using Engine;
using VelmoraSDKSlim.GameManagerV1;

namespace VelmoraSDKSlim;

/// <summary>
/// Base of the looping tweened animations. Enabling resets the animated value (and plays it when
/// <see cref="PlayOnEnable"/>); a game reset resets every enabled animator. The tweens are tagged with
/// the object's transform, so stopping completes them whatever they animate.
/// </summary>
public abstract class AnimatorBase : Behaviour
{
    protected bool m_IsPlaying;
    public bool PlayOnEnable;
    public bool IsRelative;
    public bool RandomStartTime;
    public float StartTime;
    public float Duration = 1f;
    public Ease Ease = Ease.Linear;
    public LoopType LoopType;
    public int LoopCount = -1;
    public Tween? Tween;
    // Made once, so that the subscription made at every enable allocates nothing.
    private GameManagerBase.GameEvent? resetValues;

    protected override void Awake()
    {
        if (RandomStartTime) StartTime = GameRandom.Range(0f, 1f);
    }

    protected override void Start() => SetRestartAction();

    public virtual void SetRestartAction() { }

    protected override void OnEnable()
    {
        GameManagerBase.OnGameReset += resetValues ??= ResetValues;
        ResetValues();
        if (PlayOnEnable) StartAnimation();
    }

    protected override void OnDisable()
    {
        GameManagerBase.OnGameReset -= resetValues;
        StopAnimation();
    }

    public virtual void ResetValues() => Stop();

    public virtual void StartAnimation()
    {
        Tweens.Kill(Transform, complete: true);
        m_IsPlaying = true;
    }

    public virtual void StopAnimation() => Stop();

    /// <summary>Applies the shared settings to a subclass's tween and starts it partway through when asked.</summary>
    protected void Play(Tween tween, bool relative)
    {
        tween.SetId(Transform).SetEase(Ease).SetRelative(relative).SetLoops(LoopCount, LoopType);
        Tween = tween;
        if (StartTime > 0f && StartTime < 1f) tween.Goto(Duration * StartTime, andPlay: true);
    }

    private void Stop()
    {
        m_IsPlaying = false;
        Tweens.Kill(Transform, complete: true);
    }
}
