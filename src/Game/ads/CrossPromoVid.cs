using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.GameManagerV1;

namespace RopeDelivery;

/// <summary>
/// The house-advert panel between levels: slides in when a level's end screen shows its button (never on the start
/// menu, never while a level plays), plays the clip of a randomly chosen promoted game under a randomly chosen caption,
/// and opens that game's store listing when the player taps the video or the play button; it goes when the end
/// screen does, or at the next level load or start. On launches after the first it comes back at every level end
/// until the player closes it; after a close, and on the first launch, it waits for
/// <see cref="ShowGameWonCountdown"/> won or <see cref="ShowGameOverCountdown"/> failed levels.
/// The component sits on the panel object, which it shows and hides.
/// </summary>
public class CrossPromoVid : Behaviour
{
    public const float SlideDuration = 0.25f;

    public Button? m_PlayBtn;
    public Button? m_CloseBtn;
    public RectTransform? m_Parent;
    public Text? m_Promotext;
    public VideoPlayer? m_VideoPlayer;
    public string[] m_PromoTexts = [];
    public AdConfiguration[] m_AdConfigs = [];
    public int ShowGameOverCountdown = 3;
    public int ShowGameWonCountdown = 3;
    public bool ShowOnFirstLaunch;

    private int m_GameOverCounter;
    private int m_GameWonCounter;
    private AdConfiguration? m_CurrentAd;
    private GameManagerBase? m_GameManager;
    private bool m_StartCounters;

    // Where the card rests; the slide comes in from its mirror image beyond the edge.
    private float m_RestingX;

    public int GameOverCounter => m_GameOverCounter;

    public int GameWonCounter => m_GameWonCounter;

    public AdConfiguration? CurrentAd => m_CurrentAd;

    protected override void Awake()
    {
        m_GameManager = FindFirstObjectByType<GameManagerBase>();
        if (m_Parent is not null) m_RestingX = m_Parent.AnchoredPosition.X;
        m_CloseBtn?.OnClick.AddListener(closeWindow);
        if (m_GameManager is not null)
        {
            GameManagerBase.OnLevelStarted += onLevelStarted;
            GameManagerBase.OnLevelLoaded += onLevelLoaded;
            GameManagerBase.OnLevelFailedNoContinue += onLevelFailed;
            GameManagerBase.OnLevelCompleted += onLevelCompleted;
        }
        // Awake once, listening, then hidden until a level ends: the start menu is never covered.
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (m_AdConfigs.Length > 0) m_CurrentAd = m_AdConfigs[CosmeticRandom.Range(0, m_AdConfigs.Length)];
        if (m_PromoTexts.Length > 0 && m_Promotext is not null) m_Promotext.Content = m_PromoTexts[CosmeticRandom.Range(0, m_PromoTexts.Length)];
        if (m_VideoPlayer is not null && m_CurrentAd is not null) m_VideoPlayer.Clip = m_CurrentAd.VideoClip;
        if (m_PlayBtn is not null)
        {
            m_PlayBtn.OnClick.RemoveAllListeners();
            m_PlayBtn.OnClick.AddListener(onPlay);
        }
        if (m_VideoPlayer?.GetComponent<Button>() is { } videoButton)
        {
            videoButton.OnClick.RemoveAllListeners();
            videoButton.OnClick.AddListener(onPlay);
        }
    }

    // The level events are class-wide: a panel that is gone must not be called by them.
    protected override void OnDestroy()
    {
        if (m_GameManager is null) return;
        GameManagerBase.OnLevelStarted -= onLevelStarted;
        GameManagerBase.OnLevelLoaded -= onLevelLoaded;
        GameManagerBase.OnLevelFailedNoContinue -= onLevelFailed;
        GameManagerBase.OnLevelCompleted -= onLevelCompleted;
    }

    private static int LaunchCount => Managers.Instance?.Storage?.GameLaunchCount ?? 0;

    private void onLevelCompleted() => m_GameWonCounter++;

    private void onLevelFailed() => m_GameOverCounter++;

    private void onLevelStarted() => GameObject.SetActive(false);

    // A new level's first seconds stay clear.
    private void onLevelLoaded() => GameObject.SetActive(false);

    /// <summary>The end screen shows its button: the panel comes in when the launch and the counts call for it.</summary>
    public void LevelEndShown()
    {
        var everyEnd = !m_StartCounters && (ShowOnFirstLaunch || LaunchCount != 1);
        if (everyEnd || m_GameOverCounter >= ShowGameOverCountdown || m_GameWonCounter >= ShowGameWonCountdown) show();
    }

    /// <summary>The end screen has gone: the panel goes with it.</summary>
    public void LevelEndHidden() => GameObject.SetActive(false);

    private void show()
    {
        m_GameOverCounter = 0;
        m_GameWonCounter = 0;
        m_StartCounters = false;
        GameObject.SetActive(true);
        if (m_Parent is null || Tweens.IsTweening(m_Parent)) return;
        // Every level load stops all tweens first, so a second load cuts the first slide short: the
        // card then goes on from where it stopped instead of sliding to that spot as if it were its place.
        var x = m_Parent.AnchoredPosition.X;
        if (x == m_RestingX) m_Parent.AnchoredPosition = m_Parent.AnchoredPosition with { X = x = -m_RestingX };
        var left = m_RestingX == 0f ? 1f : Math.Abs(m_RestingX - x) / Math.Abs(2f * m_RestingX);
        m_Parent.TweenAnchorPosX(m_RestingX, SlideDuration * left).SetUpdate(true).SetId(m_Parent);
    }

    private void closeWindow()
    {
        m_GameOverCounter = 0;
        m_GameWonCounter = 0;
        m_StartCounters = true;
        GameObject.SetActive(false);
    }

    private void onPlay()
    {
        if (m_CurrentAd is { } ad) Utils.OpenCrossPromoUrlStore(ad.AndroidAppID, ad.IOSAppID);
    }
}
