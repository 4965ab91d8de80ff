using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ads;
using VelmoraSDKSlim;

namespace FortuneWheel;

/// <summary>
/// The lucky-wheel panel. When the panel is created it asks the server for the piece table and builds the eight
/// pieces from it. The turn button asks the server for a spin; the wheel then turns for five seconds onto the
/// piece the server drew, easing out on one of two curves, and a popup shows the prize. Claiming asks the server to
/// close that spin, which it does once: a Money piece's sats go to the balance, and once the server has closed it any
/// other piece's amount goes to the <see cref="Purse"/> (gold and gems are spent in the shop). The SPIN button's badge
/// counts the spins left, hidden at none; the Money pieces carry a SATS label, and the line over the prizes names them.
/// </summary>
public partial class GameController : Behaviour
{
    public const string LoadingText = "Loading the wheel...";
    public const string UnreachableText = "The wheel is out of reach. Try again later.";
    public const string NoSpinsText = "No spins left today. Come back tomorrow!";

    static GameController() => StaticState.Register(() => instance = null);

    private static GameController? instance;

    /// <summary>The registered controller; a second one does not replace it.</summary>
    public static GameController? ins => instance;

    // Designer-set.
    public PieceFeatures[] PiecesOfWheel = [];
    public Transform? wheelParent;
    public Template? piecePrefab;
    public Texture2D?[] CustomBackgrounds = [];
    public CategoryIcons[] categoryIcons = [];
    public bool useCustomBackgrounds;
    public GameObject? popupPanel;
    public Button? turnButton;
    public Image? rewardImageHeader;
    public Image? rewardImagePopup;
    public Text? rewardTextHeader;
    public Text? rewardTextPopup;
    public Text? rewardNamePopup;
    /// <summary>The badge on the SPIN button with the spins left.</summary>
    public GameObject? spinsBadge;
    public Text? spinsBadgeText;
    public Text? spinsText;
    /// <summary>The line over the prize strip: which pieces pay sats.</summary>
    public Text? prizeLineText;
    public UiConfetti? confetiEffect;
    public GameObject? WheelPanel;

    public readonly float[] sectorsAngles = [-90f, -135f, -180f, -225f, -270f, -315f, -360f, -45f];
    public float startAngle;
    public float finalAngle;
    public float currentLerpRotationTime;
    public float maxLerpRotationTime = 5f;
    public int randomChange;
    public int rewardIndex;
    public bool isStarted;
    public bool firstSpin = true;
    public int retryAttempt;
    public string adUnitId = string.Empty;

    /// <summary>Spins the server still allows today; unknown (-1) until the table has arrived.</summary>
    public int spinsLeft = -1;

    /// <summary>The spin the shown prize belongs to, until its claim has been sent.</summary>
    private long unclaimedSpin;
    private bool requestInFlight;
    private bool adHandlersSubscribed;

    /// <summary>True once the pieces have been built from the server's table.</summary>
    public bool IsBuilt { get; private set; }

    private static BackendClient Client => BackendSettings.Client;

    private static AdUnitSettings Units => AdUnitSettings.Instance ?? new AdUnitSettings();

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        SetTurnButton(false);
        spinsBadge?.SetActive(false);
        ShowSpinsLine(LoadingText);
        Call(BackendVocabulary.GetWheel, null, OnWheelTable, () => ShowSpinsLine(UnreachableText));
    }

    protected override void Start()
    {
        adUnitId = Units.WheelRewardedAdUnitId;
        AdSdk.SetSdkKey(Units.WheelSdkKey);
        AdSdk.LoadRewardedAd(adUnitId);
    }

    protected override void OnDestroy()
    {
        if (adHandlersSubscribed) SubscribeRewardedAds(false);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes the server's categories and amounts into the designer's pieces, then builds the wheel.</summary>
    private void OnWheelTable(ResponseData reply)
    {
        if (!JsonRecords.TryRead<WheelTableReply>(reply.data, out var table) || table.pieces.Length != PiecesOfWheel.Length)
        {
            ShowSpinsLine(UnreachableText);
            return;
        }
        for (var i = 0; i < PiecesOfWheel.Length; i++)
        {
            PiecesOfWheel[i].rewardCategory = Enum.TryParse<RewardEnum>(table.pieces[i].rewardCategory, out var category) ? category : RewardEnum.None;
            PiecesOfWheel[i].rewardAmount = table.pieces[i].rewardAmount;
        }
        CreateWheel();
        if (prizeLineText is not null) prizeLineText.Content = PrizeLine(PiecesOfWheel);
        IsBuilt = true;
        UpdateSpins(table.spinsLeft);
        SetTurnButton(spinsLeft > 0);
    }

    public void CreateWheel()
    {
        if (wheelParent is null || piecePrefab is null) return;
        for (var i = 0; i < PiecesOfWheel.Length; i++)
        {
            var piece = Instantiate(piecePrefab, wheelParent);
            piece.Name = "Piece " + (i + 1).ToString(CultureInfo.InvariantCulture);
            piece.Transform.LocalPosition = Vector3.Zero;
            piece.Transform.Rotate(new Vector3(0f, 0f, 45f * i), Space.World);
            piece.GetComponent<PieceObject>()?.SetValues(i);
        }
    }

    /// <summary>The turn button: the server draws the piece, the wheel turns onto it.</summary>
    public void TurnWheel()
    {
        if (isStarted || requestInFlight || !IsBuilt) return;
        SetTurnButton(false);
        Call(BackendVocabulary.SpinWheel, null, OnSpinDrawn, () =>
        {
            ShowSpinsLine(UnreachableText);
            SetTurnButton(spinsLeft > 0);
        });
    }

    private void OnSpinDrawn(ResponseData reply)
    {
        if (!reply.success)
        {
            UpdateSpins(0);
            return;
        }
        if (!JsonRecords.TryRead<SpinReply>(reply.data, out var spin) || spin.index < 0 || spin.index >= sectorsAngles.Length)
        {
            ShowSpinsLine(UnreachableText);
            SetTurnButton(spinsLeft > 0);
            return;
        }
        unclaimedSpin = spin.spinId;
        UpdateSpins(spin.spinsLeft);
        SpinTo(spin.index);
    }

    /// <summary>Starts the five-second spin that ends with piece <paramref name="index"/> under the pointer.</summary>
    public void SpinTo(int index)
    {
        randomChange = CosmeticRandom.Range(0, 3);
        currentLerpRotationTime = 0f;
        if (firstSpin)
        {
            var shown = PiecesOfWheel[6];
            if (rewardImageHeader is not null)
            {
                rewardImageHeader.Texture = shown.rewardIcon;
                rewardImageHeader.GameObject.SetActive(true);
            }
            if (rewardTextHeader is not null)
            {
                rewardTextHeader.Content = shown.rewardAmount.ToString(CultureInfo.InvariantCulture);
                rewardTextHeader.GameObject.SetActive(true);
            }
            firstSpin = false;
        }
        var turns = CosmeticRandom.Range(5, 8);
        finalAngle = sectorsAngles[index] - 360f * turns;
        isStarted = true;
        StartCoroutine(Spin());
    }

    /// <summary>Turns the wheel once after every physics step until more than the spin's duration has passed.</summary>
    private IEnumerator Spin()
    {
        while (isStarted)
        {
            var eased = Eased(randomChange, currentLerpRotationTime / maxLerpRotationTime);
            var angle = startAngle + (finalAngle - startAngle) * Math.Clamp(eased, 0f, 1f);
            wheelParent!.EulerAngles = new Vector3(0f, 0f, angle);
            currentLerpRotationTime += Time.FixedDeltaTime;
            if (currentLerpRotationTime > maxLerpRotationTime)
            {
                currentLerpRotationTime = maxLerpRotationTime;
                isStarted = false;
                startAngle = finalAngle % 360f;
                GiveAwardByAngle();
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Two spins in three ease in and out on the smootherstep curve; the third only eases out, quadratically.</summary>
    public static float Eased(int randomChange, float t) => randomChange != 0 ? t * t * t * (t * (6f * t - 15f) + 10f) : 1f - (1f - t) * (1f - t);

    /// <summary>Reads the prize from the resting angle; the fixed angles make it the piece the spin was aimed at.</summary>
    public void GiveAwardByAngle()
    {
        Log.Info(((int)startAngle).ToString(CultureInfo.InvariantCulture));
        int? index = (int)startAngle switch
        {
            0 or -360 => 6,
            -315 => 5,
            -270 => 4,
            -225 => 3,
            -180 => 2,
            -135 => 1,
            -90 => 0,
            -45 => 7,
            _ => null,
        };
        if (index is not { } piece) return;
        rewardIndex = piece;
        StartCoroutine(RewardPopup(piece));
    }

    private IEnumerator RewardPopup(int index)
    {
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(0.1f);
        var piece = PiecesOfWheel[index];
        if (rewardImagePopup is not null) rewardImagePopup.Texture = piece.rewardIcon;
        if (rewardTextPopup is not null) rewardTextPopup.Content = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (rewardNamePopup is not null) rewardNamePopup.Content = PrizeName(piece.rewardCategory);
        if (piece.rewardAmount >= 1)
        {
            SoundManager.PlayEffect(eSFX.WheelPrize);
            popupPanel?.SetActive(true);
        }
        else
        {
            unclaimedSpin = 0;
            SetTurnButton(spinsLeft > 0);
        }
    }

    /// <summary>Grants the shown prize: confetti, and for a Money piece the server pays the spin (once, however often this runs).</summary>
    public void ClaimReward()
    {
        var piece = PiecesOfWheel[rewardIndex];
        if (confetiEffect is not null)
        {
            confetiEffect.Texture = piece.confetiIcon ?? piece.rewardIcon;
            confetiEffect.Play();
        }
        popupPanel?.SetActive(false);
        if (unclaimedSpin > 0)
        {
            // The balance is reloaded, and a prize for the purse added, even when the panel has been closed before the server answered.
            var (category, amount) = (piece.rewardCategory, piece.rewardAmount);
            Client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = BackendVocabulary.ClaimWheel, FunctionParameter = new { spinId = unclaimedSpin } },
                result => OnClaimed(category, amount, ResponseData.Read(result.FunctionResultJson)), _ => { });
        }
        unclaimedSpin = 0;
        SetTurnButton(spinsLeft > 0);
    }

    // Only a spin the server closed now pays: a second claim of the same spin is refused and adds nothing.
    private static void OnClaimed(RewardEnum category, int amount, ResponseData reply)
    {
        if (!reply.success) return;
        if (category == RewardEnum.Money) PlayfabGameController.Instance?.GetPoint();
        else if (category != RewardEnum.None) Purse.Add(category.ToString(), amount);
    }

    /// <summary>Claims behind the home screen's rewarded video, without waiting for it to finish; nothing happens while no video is ready.</summary>
    public void CallRewardedAd()
    {
        if (!AdSdk.IsRewardedAdReady(HomeScreen.RewardedAdUnitId)) return;
        HomeScreen.instance?.ShowRewardedAd();
        ClaimReward();
    }

    /// <summary>Grants the prize once, exactly as <see cref="ClaimReward"/>.</summary>
    public void DoubleReward() => ClaimReward();

    public void CallRewardedAdCost() => Log.Info("some");

    public void ClosePanel()
    {
        if (turnButton is not null) turnButton.Interactable = true;
        Destroy(WheelPanel);
    }

    /// <summary>Subscribes the wheel's own rewarded-ad handlers and loads its unit; nothing in the panel calls it.</summary>
    public void InitializeRewardedAds()
    {
        if (!adHandlersSubscribed) SubscribeRewardedAds(true);
        LoadRewardedAd();
    }

    private void SubscribeRewardedAds(bool subscribe)
    {
        var events = AdSdk.Rewarded;
        adHandlersSubscribed = subscribe;
        if (subscribe)
        {
            events.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
            events.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
            events.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
            events.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
            events.OnAdClickedEvent += OnRewardedAdClickedEvent;
            events.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
            events.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
            events.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        }
        else
        {
            events.OnAdLoadedEvent -= OnRewardedAdLoadedEvent;
            events.OnAdLoadFailedEvent -= OnRewardedAdLoadFailedEvent;
            events.OnAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
            events.OnAdDisplayFailedEvent -= OnRewardedAdFailedToDisplayEvent;
            events.OnAdClickedEvent -= OnRewardedAdClickedEvent;
            events.OnAdHiddenEvent -= OnRewardedAdHiddenEvent;
            events.OnAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
            events.OnAdRevenuePaidEvent -= OnRewardedAdRevenuePaidEvent;
        }
    }

    private void LoadRewardedAd() => AdSdk.LoadRewardedAd(adUnitId);

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info) => retryAttempt = 0;

    private void OnRewardedAdLoadFailedEvent(string unit, AdErrorInfo error)
    {
        retryAttempt++;
        Invoke(nameof(LoadRewardedAd), HomeScreen.RetryDelay(retryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string unit, AdInfo info) { }

    private void OnRewardedAdFailedToDisplayEvent(string unit, AdErrorInfo error, AdInfo info) => LoadRewardedAd();

    private void OnRewardedAdClickedEvent(string unit, AdInfo info) { }

    private void OnRewardedAdHiddenEvent(string unit, AdInfo info) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info) => ClaimReward();

    private void OnRewardedAdRevenuePaidEvent(string unit, AdInfo info) { }

    /// <summary>The popup's line under the amount.</summary>
    public static string PrizeName(RewardEnum category) => category switch
    {
        RewardEnum.Money => "SATS FOR YOUR BALANCE",
        RewardEnum.Gold => "GOLD TO SPEND IN THE SHOP",
        RewardEnum.Life => "EXTRA LIFE",
        RewardEnum.Energy => "ENERGY",
        RewardEnum.None => string.Empty,
        _ => "GEMS TO SPEND IN THE SHOP",
    };

    public const string SatsLabel = "SATS";

    /// <summary>The line over the prizes: the pieces that pay sats, by amount ("ONLY THE 50 SATS PIECE PAYS SATS").</summary>
    public static string PrizeLine(IReadOnlyList<PieceFeatures> pieces)
    {
        var amounts = pieces.Where(p => p.rewardCategory == RewardEnum.Money && p.rewardAmount > 0)
            .Select(p => p.rewardAmount.ToString(CultureInfo.InvariantCulture) + " " + SatsLabel).Distinct().ToArray();
        return amounts.Length switch
        {
            0 => "NO PIECE PAYS SATS",
            1 => "ONLY THE " + amounts[0] + " PIECE PAYS SATS",
            _ => "THE " + string.Join(" AND ", amounts) + " PIECES PAY SATS",
        };
    }

    private void UpdateSpins(int left)
    {
        spinsLeft = left;
        ShowSpinsLine(left > 0 ? SpinsLine(left) : NoSpinsText);
        if (spinsBadgeText is not null) spinsBadgeText.Content = left.ToString(CultureInfo.InvariantCulture);
        spinsBadge?.SetActive(left > 0);
    }

    public static string SpinsLine(int left) =>
        left.ToString(CultureInfo.InvariantCulture) + (left == 1 ? " FREE SPIN LEFT TODAY" : " FREE SPINS LEFT TODAY");

    private void ShowSpinsLine(string text)
    {
        if (spinsText is not null) spinsText.Content = text;
    }

    private void SetTurnButton(bool interactable)
    {
        if (turnButton is not null) turnButton.Interactable = interactable;
    }

    /// <summary>Runs a server function; the reply reaches this panel only while it exists.</summary>
    private void Call(string function, object? argument, Action<ResponseData> onReply, Action onFailure)
    {
        requestInFlight = true;
        Client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = argument },
            result =>
            {
                if (!this.IsAlive()) return;
                requestInFlight = false;
                onReply(ResponseData.Read(result.FunctionResultJson));
            },
            _ =>
            {
                if (!this.IsAlive()) return;
                requestInFlight = false;
                onFailure();
            });
    }

    /// <summary>A reply of the server, as it reads.</summary>
    public sealed class WheelTableReply
    {
        public PieceReply[] pieces = [];
        public int spinsLeft;
    }

    /// <summary>A reply of the server, as it reads.</summary>
    public sealed class PieceReply
    {
        public string rewardCategory = string.Empty;
        public int rewardAmount;
    }

    /// <summary>A reply of the server, as it reads.</summary>
    public sealed class SpinReply
    {
        public long spinId;
        public int index;
        public int spinsLeft;
    }
}
