using System.Numerics;
using Engine;

namespace FortuneWheel;

/// <summary>
/// The lucky-wheel panel as a template at the 1080×1920 reference: title, the day's spins, the header with the
/// piece under the pointer, the wheel of eight pieces with its rim, pins and pointer, the spin button, the prize
/// strip, the prize popup and the confetti. Closing destroys an instance; the next opening builds a fresh one.
/// </summary>
public static class WheelPanel
{
    public const float Diameter = 860f;
    public const float PinRadius = Diameter * 0.44f;
    public static readonly Vector2 WheelCentre = new(0f, 110f);

    // The designer's colours of the eight pieces, in table order.
    private static readonly Color[] PieceColors =
    [
        Color.FromBytes(116, 58, 196), Color.FromBytes(38, 132, 214), Color.FromBytes(226, 72, 116), Color.FromBytes(24, 160, 138),
        Color.FromBytes(236, 124, 36), Color.FromBytes(74, 78, 204), Color.FromBytes(196, 46, 76), Color.FromBytes(40, 150, 76),
    ];

    private static readonly Color Background = Color.FromBytes(22, 16, 52) with { A = 0.97f };

    public static Template Template() => new("LuckyWheelPanel", Build);

    private static void Build(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = Background;
        var wheel = root.AddComponent<GameController>();
        wheel.WheelPanel = root;
        wheel.PiecesOfWheel = PieceColors.Select(color => new GameController.PieceFeatures
        {
            backgroundColor = color,
            backgroundSprite = RewardArt.PieceTexture,
        }).ToArray();
        wheel.categoryIcons = Enum.GetValues<GameController.RewardEnum>()
            .Where(c => c != GameController.RewardEnum.None)
            .Select(c => new GameController.CategoryIcons { category = c, rewardIcon = RewardArt.Icon(c.ToString()) })
            .ToArray();
        wheel.piecePrefab = PiecePrefab();

        var title = RewardsStyle.Label(root.Transform, "Title", "LUCKY WHEEL", 96f, new Vector2(900f, 120f), new Vector2(0f, -90f), RewardsStyle.Top,
            RewardsStyle.Accent);
        title.Bold = true;
        wheel.spinsText = RewardsStyle.Label(root.Transform, "SpinsLeft", GameController.LoadingText, RewardsStyle.BodySize, new Vector2(960f, 70f),
            new Vector2(0f, -200f), RewardsStyle.Top, RewardsStyle.Secondary);
        BuildHeader(root.Transform, wheel);
        BuildWheel(root.Transform, wheel);

        wheel.turnButton = RewardsStyle.MainButton(root.Transform, "TurnButton", "SPIN", wheel.TurnWheel, new Vector2(0f, 440f));
        var badge = UiBuilder.Image(wheel.turnButton.Transform, "SpinsLeft", RewardsStyle.CardColor, new Vector2(96f, 96f), new Vector2(-24f, 0f),
            new Vector2(1f, 0.5f));
        badge.CornerRadius = 48f;
        badge.RaycastTarget = false;
        wheel.spinsBadge = badge.GameObject;
        wheel.spinsBadgeText = RewardsStyle.Label(badge.Transform, "Count", string.Empty, 48f, new Vector2(96f, 96f), Vector2.Zero, color: RewardsStyle.Accent);
        wheel.spinsBadgeText.Bold = true;

        BuildPrizeStrip(root.Transform, wheel);
        var close = RewardsStyle.CloseButton(root.Transform, root);
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(wheel.ClosePanel);
        BuildPopup(root.Transform, wheel);

        wheel.confetiEffect = UiBuilder.Element(root.Transform, "Confetti", new Vector2(10f, 10f), new Vector2(0f, -200f))
            .GameObject.AddComponent<UiConfetti>();
    }

    /// <summary>The piece under the pointer, shown from the first spin on.</summary>
    private static void BuildHeader(Transform parent, GameController wheel)
    {
        var header = UiBuilder.Element(parent, "Header", new Vector2(340f, 100f), new Vector2(0f, -276f), RewardsStyle.Top);
        wheel.rewardImageHeader = UiBuilder.Image(header.Transform, "HeaderIcon", Color.White, new Vector2(90f, 90f), new Vector2(80f, 0f), new Vector2(0f, 0.5f));
        wheel.rewardImageHeader.RaycastTarget = false;
        wheel.rewardTextHeader = RewardsStyle.Label(header.Transform, "HeaderAmount", string.Empty, 72f, new Vector2(150f, 100f), new Vector2(-10f, 0f),
            new Vector2(1f, 0.5f), alignment: TextAlignment.MiddleLeft);
        wheel.rewardTextHeader.Bold = true;
        wheel.rewardImageHeader.GameObject.SetActive(false);
        wheel.rewardTextHeader.GameObject.SetActive(false);
    }

    private static void BuildWheel(Transform parent, GameController wheel)
    {
        var shadow = UiBuilder.Image(parent, "Shadow", Color.Black with { A = 0.35f }, new Vector2(Diameter + 40f, Diameter + 40f), WheelCentre + new Vector2(0f, -14f));
        shadow.CornerRadius = (Diameter + 40f) / 2f;
        shadow.RaycastTarget = false;
        var turning = UiBuilder.Element(parent, "Wheel", new Vector2(Diameter, Diameter), WheelCentre);
        wheel.wheelParent = turning.Transform;
        var rim = UiBuilder.Image(parent, "Rim", Color.White, new Vector2(Diameter + 40f, Diameter + 40f), WheelCentre);
        rim.Texture = RewardArt.RimTexture;
        rim.RaycastTarget = false;

        // The stopper sits at the top of the rim; its trigger covers the pins' circle from the pointer 19 degrees
        // clockwise. With the pin's own size a pin touches it over about 24 degrees, more than the wheel turns in a
        // physics step at full speed (under 22), so no pin slips past; the pin of the piece at rest, 22.5 degrees
        // past the pointer, stays clear of it.
        var stopperAt = WheelCentre + new Vector2(0f, Diameter * 0.5f + 10f);
        var stopper = UiBuilder.Element(parent, "Stopper", new Vector2(10f, 10f), stopperAt);
        var trigger = stopper.GameObject.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        var from = new Vector2(0f, PinRadius);
        var to = new Vector2(MathF.Cos(71f * MathUtil.Deg2Rad), MathF.Sin(71f * MathUtil.Deg2Rad)) * PinRadius;
        trigger.Size = new Vector2(to.X - from.X, from.Y - to.Y);
        trigger.Offset = (from + to) * 0.5f + WheelCentre - stopperAt;
        var animator = stopper.GameObject.AddComponent<Animator>();
        stopper.GameObject.AddComponent<Stopper>();
        var needle = UiBuilder.Element(stopper.Transform, "Needle", new Vector2(96f, 130f), Vector2.Zero);
        needle.Pivot = new Vector2(0.5f, 0.82f);
        var needleImage = needle.GameObject.AddComponent<Image>();
        needleImage.Texture = RewardArt.PointerTexture;
        needleImage.RaycastTarget = false;
        var tick = stopper.GameObject.AddComponent<PointerTick>();
        tick.animator = animator;
        tick.needle = needle.Transform;
    }

    /// <summary>One piece: an eighth of a disc centred on the piece's left (−x), its icon and amount reading outwards, and its pin.</summary>
    private static Template PiecePrefab() => new("Piece", root =>
    {
        root.AddComponent<RectTransform>().Place(UiBuilder.Center, new Vector2(Diameter, Diameter));
        var piece = root.AddComponent<PieceObject>();

        piece.backgroundImage = UiBuilder.Image(root.Transform, "Background", Color.White, new Vector2(Diameter, Diameter));
        piece.backgroundImage.Fill = ImageFill.Radial;
        piece.backgroundImage.FillAmount = 1f / 8f;
        piece.backgroundImage.RaycastTarget = false;
        // The fill runs clockwise from the top over 45 degrees; turned by 112.5 its middle points along −x.
        piece.backgroundImage.Transform.LocalEulerAngles = new Vector3(0f, 0f, 112.5f);

        piece.rewardIcon = UiBuilder.Image(root.Transform, "Icon", Color.White, new Vector2(120f, 120f), new Vector2(-Diameter * 0.25f, 0f));
        piece.rewardIcon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        piece.rewardIcon.RaycastTarget = false;
        piece.rewardAmount = RewardsStyle.Label(root.Transform, "Amount", string.Empty, 60f, new Vector2(200f, 80f), new Vector2(-Diameter * 0.375f, 0f));
        piece.rewardAmount.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        piece.rewardAmount.Bold = true;
        // Nearer the hub, on the pieces that pay sats.
        piece.satsTag = RewardsStyle.Label(root.Transform, "Sats", GameController.SatsLabel, 40f, new Vector2(150f, 50f), new Vector2(-Diameter * 0.14f, 0f),
            color: RewardsStyle.Accent).GameObject;
        piece.satsTag.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        piece.satsTag.GetComponent<Text>()!.Bold = true;
        piece.satsTag.SetActive(false);

        // The pin marks the piece's leading edge, the first part of it to reach the pointer on a clockwise turn.
        var edge = 157.5f * MathUtil.Deg2Rad;
        var pin = UiBuilder.Image(root.Transform, "Pin", Color.FromBytes(255, 236, 170), new Vector2(26f, 26f),
            new Vector2(MathF.Cos(edge), MathF.Sin(edge)) * PinRadius);
        pin.Texture = RewardArt.DotTexture;
        pin.RaycastTarget = false;
        pin.GameObject.Tag = Stopper.PinTag;
        pin.GameObject.AddComponent<CircleCollider2D>().Radius = 16f;
    });

    /// <summary>One indicator per category the wheel can award; each lights up when a piece carries it.</summary>
    private static void BuildPrizeStrip(Transform parent, GameController wheel)
    {
        wheel.prizeLineText = RewardsStyle.Label(parent, "PrizesCaption", "PRIZES ON THE WHEEL", RewardsStyle.SmallSize, new Vector2(900f, 60f),
            new Vector2(0f, 352f), RewardsStyle.Bottom, RewardsStyle.Secondary);
        var strip = UiBuilder.Image(parent, "Prizes", RewardsStyle.CardColor, new Vector2(960f, 130f), new Vector2(0f, 200f), RewardsStyle.Bottom);
        strip.CornerRadius = 65f;
        var profile = strip.GameObject.AddComponent<UIProfileController>();
        var types = Enum.GetValues<UIProfileController.RewardEnum>().Where(t => t != UIProfileController.RewardEnum.None).ToArray();
        profile.UIProfileElements = types.Select((type, i) =>
        {
            var icon = UiBuilder.Image(strip.Transform, type.ToString(), Color.White, new Vector2(92f, 92f), new Vector2((i - (types.Length - 1) / 2f) * 112f, 0f));
            icon.Texture = RewardArt.Icon(type.ToString());
            icon.RaycastTarget = false;
            icon.GameObject.SetActive(false);
            return new UIProfileController.MultiDimensional { rewardType = type, UIElement = icon.GameObject };
        }).ToArray();
    }

    private static void BuildPopup(Transform parent, GameController wheel)
    {
        var overlay = RewardsStyle.Overlay(parent, "PrizePopup");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(880f, 1180f));
        RewardsStyle.Title(card.Transform, "YOU WON!");
        var glow = UiBuilder.Image(card.Transform, "Glow", RewardsStyle.CardInset, new Vector2(340f, 340f), new Vector2(0f, -200f), RewardsStyle.Top);
        glow.CornerRadius = 170f;
        wheel.rewardImagePopup = UiBuilder.Image(glow.Transform, "PrizeIcon", Color.White, new Vector2(260f, 260f));
        wheel.rewardImagePopup.RaycastTarget = false;
        wheel.rewardTextPopup = RewardsStyle.Label(card.Transform, "PrizeAmount", string.Empty, 120f, new Vector2(760f, 150f), new Vector2(0f, -560f),
            RewardsStyle.Top, RewardsStyle.Accent);
        wheel.rewardTextPopup.Bold = true;
        wheel.rewardNamePopup = RewardsStyle.Label(card.Transform, "PrizeName", string.Empty, RewardsStyle.BodySize, new Vector2(760f, 70f),
            new Vector2(0f, -720f), RewardsStyle.Top, RewardsStyle.Secondary);
        RewardsStyle.MainButton(card.Transform, "ClaimButton", "CLAIM", wheel.ClaimReward, new Vector2(0f, 210f));
        var video = UiBuilder.Button(card.Transform, "VideoButton", "CLAIM WITH A VIDEO", new Vector2(600f, 110f), new Vector2(0f, 60f),
            RewardsStyle.Bottom, wheel.CallRewardedAd, RewardsStyle.Neutral);
        var label = video.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Color = RewardsStyle.Primary;
        label.FontSize = 40f;
        label.Bold = true;
        wheel.popupPanel = overlay;
    }
}
