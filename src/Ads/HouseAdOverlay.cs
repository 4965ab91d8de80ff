using System.Globalization;
using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// A full-screen house advert on screen: a dimmed backdrop that takes every press, a card with the
/// creative's picture, title, caption and call to action, a countdown and a close control that appears
/// after the close delay. A rewarded advert counts down to its reward; closing it earlier forfeits the
/// reward. It runs on real time, so it counts down while the game's time is frozen.
/// </summary>
public sealed class HouseAdOverlay
{
    public const int SortOrder = 1000;
    public const string CloseControlName = "Close";

    private static readonly Vector2 CardSize = new(920f, 1400f);

    private readonly GameObject _root;
    private readonly GameObject _close;
    private readonly Text _countdown;
    private readonly Action<HouseAdOverlay> _clicked;
    private readonly Action<HouseAdOverlay> _rewardEarned;
    private readonly Action<HouseAdOverlay> _closed;
    private readonly float _closeDelay;
    private readonly float _rewardSeconds;

    internal HouseAdOverlay(AdInfo info, HouseCreative creative, AdSettings settings,
        Action<HouseAdOverlay> clicked, Action<HouseAdOverlay> rewardEarned, Action<HouseAdOverlay> closed)
    {
        Info = info;
        Creative = creative;
        IsRewarded = info.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        _closeDelay = settings.CloseDelay;
        _rewardSeconds = settings.RewardedSeconds;
        _clicked = clicked;
        _rewardEarned = rewardEarned;
        _closed = closed;

        var canvas = UiBuilder.WindowCanvas("HouseAd " + info.Format, SortOrder);
        _root = canvas.GameObject;
        EngineObject.DontDestroyOnLoad(_root);
        UiBuilder.Panel(canvas.Transform, "Backdrop", new Color(0.03f, 0.03f, 0.06f, 0.88f));

        var card = UiBuilder.Image(canvas.Transform, "Card", creative.Background, CardSize, new Vector2(0f, 40f));
        card.CornerRadius = 56f;
        var badge = UiBuilder.Image(card.Transform, "AdBadge", creative.Accent, new Vector2(96f, 56f), new Vector2(70f, -60f), new Vector2(0f, 1f));
        badge.CornerRadius = 14f;
        Label(badge.Transform, "Ad", "AD", 36f, badge.RectTransform.SizeDelta, Vector2.Zero, creative.Background).Bold = true;

        var art = UiBuilder.Element(card.Transform, "Artwork", new Vector2(560f, 560f), new Vector2(0f, 280f));
        CreativeArtwork.Build(art.Transform, creative, 560f);

        Label(card.Transform, "Title", creative.Title, 76f, new Vector2(840f, 100f), new Vector2(0f, -110f), Color.White).Bold = true;
        Label(card.Transform, "Caption", creative.Caption, 44f, new Vector2(780f, 200f), new Vector2(0f, -270f), Color.White.WithAlpha(0.85f));

        var action = UiBuilder.Button(card.Transform, "CallToAction", creative.CallToAction, new Vector2(560f, 140f), new Vector2(0f, -500f),
            onClick: Click, color: creative.Accent);
        var actionLabel = action.GetComponentInChildren<Text>()!;
        actionLabel.Color = creative.Background;
        actionLabel.Bold = true;

        // Between the card and a banner at the bottom of the window.
        _countdown = Label(canvas.Transform, "Countdown", string.Empty, 40f, new Vector2(900f, 70f), new Vector2(0f, 230f), Color.White.WithAlpha(0.8f));
        _countdown.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 230f));

        var close = UiBuilder.Button(card.Transform, CloseControlName, "X", new Vector2(100f, 100f), new Vector2(-70f, -70f), new Vector2(1f, 1f),
            onClick: Close, color: Color.White.WithAlpha(0.92f));
        close.GetComponent<Image>()!.CornerRadius = 50f;
        close.GetComponentInChildren<Text>()!.Bold = true;
        _close = close.GameObject;
        _close.SetActive(_closeDelay <= 0f);
        RefreshCountdown();
    }

    public AdInfo Info { get; }

    public HouseCreative Creative { get; }

    public bool IsRewarded { get; }

    /// <summary>Real seconds the advert has been on screen.</summary>
    public float SecondsShown { get; private set; }

    public bool CanClose => _close.ActiveSelf;

    public bool RewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>The overlay's root object, for looking at what is drawn.</summary>
    public GameObject Root => _root;

    /// <summary>The close control; does nothing until it has appeared.</summary>
    public void Close()
    {
        if (IsClosed || !CanClose) return;
        IsClosed = true;
        EngineObject.Destroy(_root);
        _closed(this);
    }

    /// <summary>The call to action.</summary>
    public void Click()
    {
        if (!IsClosed) _clicked(this);
    }

    internal void Advance(float unscaledDeltaTime)
    {
        if (IsClosed) return;
        SecondsShown += unscaledDeltaTime;
        if (IsRewarded && !RewardEarned && SecondsShown >= _rewardSeconds)
        {
            RewardEarned = true;
            _rewardEarned(this);
        }
        if (!_close.ActiveSelf && SecondsShown >= _closeDelay) _close.SetActive(true);
        RefreshCountdown();
    }

    private void RefreshCountdown()
    {
        _countdown.Content = IsRewarded switch
        {
            true when RewardEarned => "Reward earned",
            true => "Reward in " + Seconds(_rewardSeconds - SecondsShown) + (CanClose ? "  (closing now forfeits it)" : string.Empty),
            false when CanClose => string.Empty,
            false => "You can close this ad in " + Seconds(_closeDelay - SecondsShown),
        };
    }

    private static string Seconds(float left) => ((int)MathF.Ceiling(Math.Max(0f, left))).ToString(CultureInfo.InvariantCulture) + " s";

    private static Text Label(Transform parent, string name, string content, float size, Vector2 box, Vector2 position, Color color)
    {
        var text = UiBuilder.Text(parent, name, content, size, box, position);
        text.Color = color;
        return text;
    }
}
