using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// A banner or MREC: a strip (or box) at a fixed place of the window, hidden until shown, with a
/// background colour behind the creative. The creative appears once a load fills it; the view loads
/// a fresh one every refresh interval, whether the last load was filled or not.
/// </summary>
public sealed class HouseAdView
{
    public const int SortOrder = 900;

    private static readonly Vector2 BannerSize = new(1080f, 170f);
    private static readonly Vector2 MRecSize = new(600f, 500f);

    private readonly GameObject _root;
    private readonly Image _background;
    private readonly RectTransform _frame;
    private readonly Action<HouseAdView> _clicked;
    private GameObject? _content;

    internal HouseAdView(AdFormat format, string adUnitIdentifier, AdViewPosition position, Action<HouseAdView> clicked)
    {
        Format = format;
        AdUnitIdentifier = adUnitIdentifier;
        Position = position;
        _clicked = clicked;
        var canvas = UiBuilder.WindowCanvas("HouseAd " + format + " " + adUnitIdentifier, SortOrder);
        _root = canvas.GameObject;
        EngineObject.DontDestroyOnLoad(_root);
        var anchor = position switch
        {
            AdViewPosition.TopCenter => new Vector2(0.5f, 1f),
            AdViewPosition.Centered => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 0f),
        };
        _background = UiBuilder.Image(canvas.Transform, "Background", Color.Black, format == AdFormat.MRec ? MRecSize : BannerSize, Vector2.Zero, anchor);
        _background.RaycastTarget = false;
        _frame = _background.RectTransform;
        _root.SetActive(false);
    }

    public AdFormat Format { get; }

    public string AdUnitIdentifier { get; }

    public AdViewPosition Position { get; }

    public bool IsVisible => _root.ActiveSelf;

    public Color BackgroundColor => _background.Color;

    /// <summary>The advert in the view; null until a load has filled it.</summary>
    public AdInfo? Info { get; private set; }

    public GameObject Root => _root;

    /// <summary>Its rectangle in canvas units, for looking at where it sits.</summary>
    public RectTransform Frame => _frame;

    /// <summary>The press on the creative.</summary>
    public void Click()
    {
        if (Info is not null && IsVisible) _clicked(this);
    }

    /// <summary>When the load in progress answers; a new load starts as soon as one has answered.</summary>
    internal double NextLoadAt { get; set; }

    internal void SetVisible(bool visible) => _root.SetActive(visible);

    internal void SetBackground(Color color) => _background.Color = color;

    internal void Fill(AdInfo info, HouseCreative creative)
    {
        Info = info;
        if (_content is not null) EngineObject.Destroy(_content);
        _content = Format == AdFormat.MRec ? MRecContent(creative) : BannerContent(creative);
        _content.AddComponent<Button>().OnClick.AddListener(Click);
    }

    private GameObject BannerContent(HouseCreative creative)
    {
        var size = _frame.SizeDelta;
        var card = UiBuilder.Image(_frame.Transform, "Creative", creative.Background, new Vector2(size.X - 40f, size.Y - 30f));
        card.CornerRadius = 24f;
        var art = UiBuilder.Element(card.Transform, "Artwork", new Vector2(120f, 120f), new Vector2(80f, 0f), new Vector2(0f, 0.5f));
        CreativeArtwork.Build(art.Transform, creative, 120f);
        var title = UiBuilder.Text(card.Transform, "Title", creative.Title, 46f, new Vector2(560f, 60f), new Vector2(-40f, 22f), alignment: TextAlignment.MiddleLeft);
        title.Bold = true;
        title.Color = Color.White;
        var caption = UiBuilder.Text(card.Transform, "Caption", creative.Tagline, 30f, new Vector2(560f, 56f), new Vector2(-40f, -30f), alignment: TextAlignment.UpperLeft);
        caption.Color = Color.White.WithAlpha(0.8f);
        var action = UiBuilder.Image(card.Transform, "CallToAction", creative.Accent, new Vector2(200f, 80f), new Vector2(-130f, 0f), new Vector2(1f, 0.5f));
        action.CornerRadius = 40f;
        action.RaycastTarget = false;
        var label = UiBuilder.Text(action.Transform, "Label", creative.CallToAction, 32f, new Vector2(200f, 80f));
        label.Color = creative.Background;
        label.Bold = true;
        return card.GameObject;
    }

    private GameObject MRecContent(HouseCreative creative)
    {
        var size = _frame.SizeDelta;
        var card = UiBuilder.Image(_frame.Transform, "Creative", creative.Background, size - new Vector2(30f, 30f));
        card.CornerRadius = 30f;
        var art = UiBuilder.Element(card.Transform, "Artwork", new Vector2(260f, 260f), new Vector2(0f, 80f));
        CreativeArtwork.Build(art.Transform, creative, 260f);
        var title = UiBuilder.Text(card.Transform, "Title", creative.Title, 44f, new Vector2(540f, 60f), new Vector2(0f, -110f));
        title.Bold = true;
        title.Color = Color.White;
        var label = UiBuilder.Text(card.Transform, "CallToAction", creative.CallToAction, 34f, new Vector2(540f, 50f), new Vector2(0f, -180f));
        label.Color = creative.Accent;
        label.Bold = true;
        return card.GameObject;
    }
}
