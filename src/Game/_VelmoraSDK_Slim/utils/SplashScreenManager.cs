using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// The start-up overlay: a full-screen background and a logo that fade out in one timed sequence.
/// <see cref="IsFinished"/> turns true half-way through the background fade; the overlay switches off and
/// <see cref="OnSplashScreenShownFinished"/> is raised when the sequence ends or is killed.
/// </summary>
public class SplashScreenManager : Singleton<SplashScreenManager>
{
    private const float StartCallbackTime = 0.025f;

    public Action OnSplashScreenShownStart = () => { };
    public Action OnSplashScreenShownFinished = () => { };
    public bool ShowSplash;
    public bool ShowSplashOnEditor;
    public bool IsFinished = true;
    public float LogoFadeDuration = 1.75f;
    public float LogoFadeDelay = 1.0f;
    public float BackgroundFadeDuration = 1.25f;
    public float BackgroundFadeDelay;

    public Canvas? m_SplashCanvas;
    public Image? m_SplashBackground;
    public Image? m_SplashLogo;

    /// <summary>The running sequence, while the overlay shows.</summary>
    public Sequence? SplashSequence { get; private set; }

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        initRefs();
        if (!ShowSplash) return;
        showSplash();
    }

    /// <summary>Fills empty references from the children: the first canvas and the images named "SplashBackground" and "SplashLogo".</summary>
    public void initRefs()
    {
        m_SplashCanvas ??= GetComponentInChildren<Canvas>(includeInactive: true);
        m_SplashBackground ??= Transform.FindDeepChild<Image>("SplashBackground");
        m_SplashLogo ??= Transform.FindDeepChild<Image>("SplashLogo");
    }

    private void showSplash()
    {
        IsFinished = false;
        m_SplashBackground?.GameObject.SetActive(true);

        var sequence = Tweens.Sequence();
        sequence.InsertCallback(StartCallbackTime, () => OnSplashScreenShownStart());
        sequence.AppendInterval(LogoFadeDelay);
        if (m_SplashLogo is not null) sequence.Append(m_SplashLogo.TweenFade(0f, LogoFadeDuration).OnComplete(() => GC.Collect()));
        sequence.AppendInterval(BackgroundFadeDelay);
        sequence.InsertCallback(LogoFadeDelay + LogoFadeDuration + BackgroundFadeDelay + 0.5f * BackgroundFadeDuration, () => IsFinished = true);
        if (m_SplashBackground is not null) sequence.Append(m_SplashBackground.TweenFade(0f, BackgroundFadeDuration));
        sequence.OnComplete(onSequenceCompleted).OnKill(onSequenceCompleted);
        SplashSequence = sequence;
    }

    private void onSequenceCompleted()
    {
        if (SplashSequence is null) return;
        SplashSequence = null;
        m_SplashCanvas?.GameObject.SetActive(false);
        OnSplashScreenShownFinished();
    }
}
