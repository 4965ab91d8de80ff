using Engine;

namespace RopeDelivery;

/// <summary>
/// Holds the backend login for the whole run: logs the device in, keeps the sat balance and the sats
/// withdrawn today, asks for a display name when the account has none, notices a new cash-out day and
/// opens the reward panels. Crediting, withdrawing and the high score live in the other half of this class.
/// </summary>
public partial class PlayfabGameController : Behaviour
{
    public const string NameTakenText = "*Name is already exist.";

    static PlayfabGameController() => StaticState.Register(() => (Instance, EarnSatBool) = (null, false));

    /// <summary>The controller of this run; a later duplicate destroys itself and leaves this one in place.</summary>
    public static PlayfabGameController? Instance { get; private set; }

    /// <summary>Set once the earn-sats introduction has been shown in this run.</summary>
    public static bool EarnSatBool;

    // Designer-set.
    public string titleId = "RopeDelivery";
    public CombinedInfoRequest info = new() { GetUserVirtualCurrency = true };
    public bool WannaUseLeaderboard = true;
    public GameObject? loding_canva;
    public GameObject? EarnSatPanel;
    public GameObject? UserNamePanel;
    public InputField? UserNameField;
    public Text? UserNoticeText;
    public GameObject? WithdrawPanel;
    public GameObject? SharePanel;
    public GameObject? LuckyWheelPanel;
    /// <summary>Builds the lucky-wheel panel, which destroys itself on closing: each opening after that builds a fresh one.</summary>
    public Template? LuckyWheelPrefab;
    public GameObject? TreasureHuntPanel;
    public GameObject? LeaderboardPanel;
    public Text? RedeemSatsTxt;
    public Text? ErrorMsg;
    public GameObject? NoticeMsg;
    public Slider? FillSlider;
    public Text? FillText;

    // Account state.
    public int Totalsats;

    /// <summary>The player's name on the backend, empty until the profile has loaded or while none is chosen.</summary>
    public string displayName = "";
    public int satsRedeemed;
    public int satsRedeemedValue = 200;
    public int totalSatoshiRedeemed;
    public int satoshiToDetuct;

    private BackendClient Client => BackendSettings.Client;

    private bool IsRegistered => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }
        if (!EarnSatBool)
        {
            EarnSatPanel?.SetActive(true);
            EarnSatBool = true;
        }
    }

    protected override void Start()
    {
        // A duplicate is only destroyed at the end of the frame: it must not log in meanwhile.
        if (!IsRegistered) return;
        loding_canva?.SetActive(true);
        var client = BackendSettings.Connect();
        if (string.IsNullOrEmpty(client.TitleId)) client.TitleId = titleId;
        Login();
    }

    protected override void Update()
    {
        if (RedeemSatsTxt is not null) RedeemSatsTxt.Content = SatsText(Totalsats);
    }

    private static (int Sats, string Text) s_lastSatsText = (0, "0 sats");

    /// <summary>A balance as the panels show it: 35 reads "35 sats", 1 "1 sat". The lines refresh every frame, so the last text is kept.</summary>
    public static string SatsText(int sats)
    {
        if (s_lastSatsText.Sats != sats) s_lastSatsText = (sats, SatAmounts.Text(sats));
        return s_lastSatsText.Text;
    }

    public void Login() => Client.LoginWithCustomId(
        new LoginWithCustomIdRequest { CustomId = Application.DeviceId, CreateAccount = true, InfoRequestParameters = info },
        OnLoginSuccess, OnLoginFailure);

    public void OnLoginSuccess(LoginResult result)
    {
        var balances = result.InfoResultPayload?.UserVirtualCurrency;
        Totalsats = Balance(balances, BackendVocabulary.Points);
        satsRedeemed = Balance(balances, BackendVocabulary.SatsRedeemed);
        GetPlayerProfile();
        loding_canva?.SetActive(false);
        CheckHasDayPassed();
        if (WannaUseLeaderboard) LeaderboardManager.instance?.GetTopPlayers();
    }

    /// <summary>The loading overlay stays up and the balances stay 0: there is no second attempt.</summary>
    public void OnLoginFailure(BackendError error) { }

    public void GetPlayerProfile() => Client.GetAccountInfo(OnPlayerProfileReceived, OnGetNameError);

    public void OnPlayerProfileReceived(GetAccountInfoResult result)
    {
        displayName = result.AccountInfo.DisplayName ?? "";
        if (string.IsNullOrEmpty(result.AccountInfo.DisplayName)) UserNamePanel?.SetActive(true);
    }

    public void OnGetNameError(BackendError error) => UserNamePanel?.SetActive(true);

    /// <summary>The name panel's confirm control.</summary>
    public void SetName()
    {
        if (UserNameField?.Text is { } name) SetPlayerDisplayName(name);
    }

    public void SetPlayerDisplayName(string displayName) => Client.UpdateUserTitleDisplayName(
        new UpdateUserTitleDisplayNameRequest { DisplayName = displayName }, OnDisplayNameSet, OnErrorNameSet);

    public void OnDisplayNameSet(UpdateUserTitleDisplayNameResult result)
    {
        displayName = result.DisplayName;
        UserNamePanel?.SetActive(false);
    }

    /// <summary>Every refusal (taken, too short, not allowed) shows the same line.</summary>
    public void OnErrorNameSet(BackendError error)
    {
        if (UserNoticeText is not null) UserNoticeText.Content = NameTakenText;
    }

    public void CheckHasDayPassed() => ExecuteFunction(BackendVocabulary.HasDayPassed, null, false, OnDayPassedSuccess, OnDayPassedFailure);

    public void OnDayPassedSuccess(ExecuteFunctionResult result)
    {
        var reply = ResponseData.Read(result.FunctionResultJson);
        if (reply.success && reply.type == BackendVocabulary.HasDayPassed) satsRedeemed = 0;
    }

    public void OnDayPassedFailure(BackendError error) { }

    public void OpenWithdrawPanel()
    {
        WithdrawPanel?.SetActive(true);
        OnOpenWithdrawPanel();
    }

    public void OpenSharePanel() => SharePanel?.SetActive(true);

    public void OpenLuckyWheelPanel()
    {
        if (!LuckyWheelPanel.IsAlive() && LuckyWheelPrefab is not null) LuckyWheelPanel = Instantiate(LuckyWheelPrefab, Transform);
        LuckyWheelPanel?.SetActive(true);
    }

    public void OpenTreasureHuntPanel() => TreasureHuntPanel?.SetActive(true);

    public void OpenLeaderboardPanel() => LeaderboardPanel?.SetActive(true);

    private static int Balance(IReadOnlyDictionary<string, int>? balances, string code) =>
        balances is not null && balances.TryGetValue(code, out var value) ? value : 0;

    private void ExecuteFunction(string name, object? argument, bool playerEvent, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError) =>
        Client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = argument, GeneratePlayStreamEvent = playerEvent },
            onSuccess, onError);
}
