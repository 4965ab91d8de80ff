using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The promotion panel of the gameplay scene, built in code: a wide card that slides in from beyond the left edge
/// to lie between the end screen's banner and its button, with the promoted game's video on its left (a tap on it
/// opens the store listing), the caption, the play button and the close mark on its right.
/// </summary>
public static class PromotionCanvas
{
    public const int SortOrder = 40;
    public const string PlayText = "PLAY NOW";

    /// <summary>The card's size and its centre's distance from the left edge: mirrored, it lies just beyond the edge.</summary>
    public static readonly Vector2 CardSize = new(1000f, 420f);

    public const float CardX = 540f;

    /// <summary>The card's middle, below the middle of the screen: under the end screen's banner, above its button.</summary>
    public const float CardY = -82f;

    public static readonly string[] Captions =
    [
        "NEW FROM THE MAKERS OF ROPE DELIVERY",
        "TRY OUR OTHER GAME",
        "FREE TO PLAY: TAP TO GET IT",
        "PLAYERS LOVE THIS ONE",
    ];

    private static readonly Vector2 VideoSize = new(214f, 380f);

    /// <summary>Builds the panel with the promoted games of the resources folder's "Ads" assets.</summary>
    public static CrossPromoVid Build()
    {
        var canvas = UiBuilder.Canvas("PromotionCanvas", SortOrder);
        var panel = UiBuilder.Element(canvas.Transform, "CrossPromo").GameObject;
        // The creation step reads the references: wire everything first.
        panel.SetActive(false);
        var promo = panel.AddComponent<CrossPromoVid>();

        var card = UiBuilder.Image(panel.Transform, "Panel", RewardsStyle.CardColor, CardSize, new Vector2(CardX, CardY), new Vector2(0f, 0.5f));
        card.CornerRadius = RewardsStyle.CardRadius;
        // Centred on its own middle, so that the mirrored position lies wholly beyond the left edge.
        card.RectTransform.Pivot = UiBuilder.Center;
        promo.m_Parent = card.RectTransform;

        promo.m_Promotext = RewardsStyle.Label(card.Transform, "Caption", Captions[0], 40f, new Vector2(560f, 150f),
            new Vector2(120f, -40f), RewardsStyle.Top, RewardsStyle.Accent);
        promo.m_Promotext.Bold = true;
        promo.m_Promotext.Wrap = true;

        var screen = UiBuilder.Image(card.Transform, "Video", Color.White, VideoSize, new Vector2(20f + VideoSize.X / 2f, 0f), new Vector2(0f, 0.5f));
        screen.RectTransform.Pivot = UiBuilder.Center;
        screen.CornerRadius = 24f;
        screen.GameObject.AddComponent<Button>();
        var player = screen.GameObject.AddComponent<VideoPlayer>();
        player.TargetImage = screen;
        player.PlayOnAwake = true;
        player.IsLooping = true;
        promo.m_VideoPlayer = player;

        promo.m_PlayBtn = RewardsStyle.MainButton(card.Transform, "Play", PlayText, onClick: null, new Vector2(120f, 40f));
        promo.m_PlayBtn.GetComponent<RectTransform>()!.SetSize(new Vector2(440f, 120f));
        promo.m_CloseBtn = UiBuilder.Button(card.Transform, "Close", "X", new Vector2(84f, 84f), new Vector2(-22f, -22f), Vector2.One,
            color: RewardsStyle.Neutral);
        promo.m_CloseBtn.GetComponent<Image>()!.CornerRadius = 42f;
        var mark = promo.m_CloseBtn.GetComponentInChildren<Text>()!;
        mark.Color = RewardsStyle.Primary;
        mark.Bold = true;

        promo.m_PromoTexts = Captions;
        promo.m_AdConfigs = Resources.LoadAll<AdConfiguration>("Ads");
        panel.SetActive(true);
        return promo;
    }
}
