using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The rewards layer of a scene, built in code: a canvas holding the backend controller, the leaderboard,
/// the loading overlay, the earn-sats introduction, the name entry, the withdraw panel with its daily bar,
/// the notice popup, the leaderboard panel, the shop, the share panel, the lucky wheel (built when opened) and the treasure hunt;
/// optionally the balance header; and the wallet login with its database record beside it. Build it inside a scene's
/// build, or anywhere at run time.
/// </summary>
public sealed class RewardsCanvas
{
    public const int DefaultSortOrder = 50;
    public const string Name = "RewardsCanvas";

    /// <summary>The texts that name the wallet, by the name the wallet service announces (<see cref="WalletNamedText"/>).</summary>
    public const string WithdrawHintText = "Sats go straight to your {wallet}.";
    public const string EarnSatsText =
        "Every level you win adds 1 sat to your balance.\nSpin the lucky wheel for bigger prizes.\nWithdraw up to 200 sats a day to your {wallet}.";

    private RewardsCanvas(Canvas canvas, PlayfabGameController controller, LeaderboardManager leaderboard, fetchBalance? header,
        ZBDLoginController wallet)
    {
        Canvas = canvas;
        Controller = controller;
        Leaderboard = leaderboard;
        Header = header;
        Wallet = wallet;
    }

    public Canvas Canvas { get; }

    /// <summary>
    /// The controller sits on the canvas root. If another controller is already registered when
    /// this one wakes, it destroys that root with every panel under it, and
    /// PlayfabGameController.Instance remains the one to use.
    /// </summary>
    public PlayfabGameController Controller { get; }

    public LeaderboardManager Leaderboard { get; }

    /// <summary>The balance header on this canvas; null when the menus build their own with <see cref="BalanceHeader.Build"/>.</summary>
    public fetchBalance? Header { get; }

    /// <summary>
    /// Lives on its own object outside the canvas, so destroying the canvas root does not destroy
    /// the login. Two of its text fields still point at labels inside the withdraw panel.
    /// </summary>
    public ZBDLoginController Wallet { get; }

    public static RewardsCanvas Build(bool withHeader = true, int sortOrder = DefaultSortOrder)
    {
        var walletObject = new GameObject("ZBDLogin");
        var wallet = walletObject.AddComponent<ZBDLoginController>();
        wallet.WannaUseFirebase = true;
        // The record goes with the login: it survives scene loads with it, and a duplicate login takes its own with it.
        walletObject.AddComponent<FireBaseDatabaseController>();

        var canvas = UiBuilder.WindowCanvas(Name, sortOrder);
        var root = canvas.GameObject;
        // The components read their panels when they wake: wire everything first.
        root.SetActive(false);
        var controller = root.AddComponent<PlayfabGameController>();
        root.AddComponent<WalletNameLookup>();
        var leaderboard = root.AddComponent<LeaderboardManager>();
        // The header keeps a readable size on a canvas of its own, just under the panels, which open over it.
        var header = withHeader ? BalanceHeader.Build(BalanceHeader.NewCanvas(sortOrder - 1).Transform) : null;

        controller.SharePanel = SharePanel.Build(root.Transform);
        controller.LuckyWheelPrefab = FortuneWheel.WheelPanel.Template();
        controller.TreasureHuntPanel = TreasureHunt.HuntPanel.Build(root.Transform);
        controller.LeaderboardPanel = LeaderboardPanel.Build(root.Transform, leaderboard);
        // Above the treasure hunt, which opens it.
        ShopPanel.Build(root.Transform);
        BuildWithdrawPanel(root.Transform, controller, wallet);
        BuildNamePanel(root.Transform, controller);
        BuildEarnSatPanel(root.Transform, controller);
        BuildNotice(root.Transform, controller);
        // A failed wallet login tells the player on the same popup as the withdrawals' results.
        wallet.noticeText = controller.ErrorMsg;
        wallet.noticePanel = controller.NoticeMsg;
        BuildLoadingOverlay(root.Transform, controller);

        root.SetActive(true);
        return new RewardsCanvas(canvas, controller, leaderboard, header, wallet);
    }

    private static void BuildWithdrawPanel(Transform parent, PlayfabGameController controller, ZBDLoginController wallet)
    {
        var overlay = RewardsStyle.Overlay(parent, "WithdrawPanel");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(920f, 1440f));
        RewardsStyle.Title(card.Transform, "WITHDRAW SATS");
        RewardsStyle.CloseButton(card.Transform, overlay);

        RewardsStyle.Label(card.Transform, "BalanceCaption", "YOUR BALANCE", RewardsStyle.SmallSize, new Vector2(800f, 50f), new Vector2(0f, -220f),
            RewardsStyle.Top, RewardsStyle.Secondary);
        controller.RedeemSatsTxt = RewardsStyle.Label(card.Transform, "RedeemSatsTxt", PlayfabGameController.SatsText(0), 110f,
            new Vector2(800f, 140f), new Vector2(0f, -280f), RewardsStyle.Top, RewardsStyle.Accent);
        controller.RedeemSatsTxt.Bold = true;

        var daily = UiBuilder.Image(card.Transform, "Daily", RewardsStyle.CardInset, new Vector2(800f, 250f), new Vector2(0f, -470f), RewardsStyle.Top);
        daily.CornerRadius = 32f;
        RewardsStyle.Label(daily.Transform, "DailyCaption", "WITHDRAWN TODAY", RewardsStyle.SmallSize, new Vector2(440f, 60f), new Vector2(40f, -30f),
            Vector2.UnitY, RewardsStyle.Secondary, TextAlignment.MiddleLeft);
        controller.FillText = RewardsStyle.Label(daily.Transform, "FillText", "0/200", RewardsStyle.BodySize, new Vector2(280f, 60f),
            new Vector2(-40f, -30f), Vector2.One, alignment: TextAlignment.MiddleRight);
        controller.FillText.Bold = true;
        controller.FillSlider = UiBuilder.Slider(daily.Transform, "FillSlider", new Vector2(720f, 56f), new Vector2(0f, 48f), RewardsStyle.Bottom,
            interactable: false, RewardsStyle.Track, RewardsStyle.Positive);
        controller.FillSlider.GetComponent<Image>()!.CornerRadius = 28f;
        controller.FillSlider.FillRect!.GetComponent<Image>()!.CornerRadius = 28f;

        NameWallet(RewardsStyle.Label(card.Transform, "Hint", "", RewardsStyle.SmallSize, new Vector2(800f, 60f),
            new Vector2(0f, -760f), RewardsStyle.Top, RewardsStyle.Secondary), WithdrawHintText);
        // The wallet the sats go to, filled in once the wallet login completes.
        wallet.GamerTagText = RewardsStyle.Label(card.Transform, "GamerTagText", string.Empty, RewardsStyle.BodySize, new Vector2(800f, 60f),
            new Vector2(0f, -825f), RewardsStyle.Top, RewardsStyle.Positive);
        wallet.GamerTagText.Bold = true;
        wallet.emailText = RewardsStyle.Label(card.Transform, "emailText", string.Empty, RewardsStyle.SmallSize, new Vector2(800f, 56f),
            new Vector2(0f, -880f), RewardsStyle.Top, RewardsStyle.Secondary);
        var withdraw = RewardsStyle.MainButton(card.Transform, "WithdrawButton", "WITHDRAW", controller.WithdrawAll, new Vector2(0f, 80f));
        WithdrawCooldownView.Build(parent, card.Transform, withdraw, -970f);
        controller.WithdrawPanel = overlay;
    }

    private static void NameWallet(Text text, string template) => text.GameObject.AddComponent<WalletNamedText>().Template = template;

    private static void BuildNamePanel(Transform parent, PlayfabGameController controller)
    {
        var overlay = RewardsStyle.Overlay(parent, "UserNamePanel");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(920f, 820f));
        RewardsStyle.Title(card.Transform, "CHOOSE YOUR NAME");
        var hint = RewardsStyle.Label(card.Transform, "Hint", "Your name appears on the leaderboard.", RewardsStyle.SmallSize,
            new Vector2(800f, 60f), new Vector2(0f, -190f), RewardsStyle.Top, RewardsStyle.Secondary);
        hint.Wrap = true;
        var dialog = overlay.AddComponent<NameDialog>();
        // Room for a name longer than the backend allows, so that its refusal can say so.
        dialog.Field = UiBuilder.InputField(card.Transform, "UserNameField", new Vector2(760f, 120f), new Vector2(0f, -290f),
            RewardsStyle.Top, "Your name", characterLimit: 40);
        dialog.Field.GetComponent<Image>()!.CornerRadius = 24f;
        // Two lines: a refusal names the rule the name breaks.
        dialog.Notice = RewardsStyle.Label(card.Transform, "UserNoticeText", string.Empty, RewardsStyle.SmallSize, new Vector2(760f, 130f),
            new Vector2(0f, -490f), RewardsStyle.Top, RewardsStyle.Warning);
        dialog.Notice.Wrap = true;
        RewardsStyle.MainButton(card.Transform, "ConfirmButton", "CONFIRM", dialog.Confirm, new Vector2(0f, 70f));
        controller.UserNamePanel = overlay;
    }

    private static void BuildEarnSatPanel(Transform parent, PlayfabGameController controller)
    {
        var overlay = RewardsStyle.Overlay(parent, "EarnSatPanel");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(920f, 1120f));
        RewardsStyle.Title(card.Transform, "EARN REAL SATS");

        var coin = UiBuilder.Image(card.Transform, "Coin", RewardsStyle.Accent, new Vector2(260f, 260f), new Vector2(0f, -200f), RewardsStyle.Top);
        coin.CornerRadius = 130f;
        var one = RewardsStyle.Label(coin.Transform, "Amount", "+1", 110f, new Vector2(240f, 140f), new Vector2(0f, 16f), color: RewardsStyle.AccentText);
        one.Bold = true;
        RewardsStyle.Label(coin.Transform, "Unit", "SAT", 44f, new Vector2(240f, 60f), new Vector2(0f, 34f), RewardsStyle.Bottom, RewardsStyle.AccentText);

        var body = RewardsStyle.Label(card.Transform, "Body", "", RewardsStyle.BodySize, new Vector2(800f, 420f), new Vector2(0f, -500f),
            RewardsStyle.Top, alignment: TextAlignment.UpperCenter);
        NameWallet(body, EarnSatsText);
        body.Wrap = true;
        body.LineSpacing = 1.25f;
        RewardsStyle.MainButton(card.Transform, "StartButton", "LET'S GO", () => overlay.SetActive(false), new Vector2(0f, 80f));
        controller.EarnSatPanel = overlay;
    }

    /// <summary>
    /// One reusable popup: ErrorMsg starts empty, so its text has to be set before NoticeMsg is
    /// shown. The OK button hides the overlay without clearing the text.
    /// </summary>
    private static void BuildNotice(Transform parent, PlayfabGameController controller)
    {
        var overlay = RewardsStyle.Overlay(parent, "NoticeMsg");
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(860f, 600f));
        controller.ErrorMsg = RewardsStyle.Label(card.Transform, "ErrorMsg", string.Empty, RewardsStyle.BodySize, new Vector2(760f, 300f),
            new Vector2(0f, -RewardsStyle.Padding), RewardsStyle.Top);
        controller.ErrorMsg.Wrap = true;
        controller.ErrorMsg.Bold = true;
        RewardsStyle.MainButton(card.Transform, "OkButton", "OK", () => overlay.SetActive(false), new Vector2(0f, 60f));
        controller.NoticeMsg = overlay;
    }

    private static void BuildLoadingOverlay(Transform parent, PlayfabGameController controller)
    {
        var overlay = RewardsStyle.Overlay(parent, "loding_canva", RewardsStyle.Backdrop with { A = 0.92f });
        var title = RewardsStyle.Label(overlay.Transform, "Connecting", "CONNECTING...", RewardsStyle.TitleSize, new Vector2(900f, 120f),
            new Vector2(0f, 40f), color: RewardsStyle.Accent);
        title.Bold = true;
        // Two lines' room: a login that failed says here when it is tried again.
        var hint = RewardsStyle.Label(overlay.Transform, "Hint", PlayfabGameController.LoadingText, RewardsStyle.BodySize, new Vector2(900f, 140f),
            new Vector2(0f, -100f), color: RewardsStyle.Secondary);
        hint.Wrap = true;
        controller.LoadingHintTxt = hint;
        controller.loding_canva = overlay;
    }
}
