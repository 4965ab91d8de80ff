using System.Globalization;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Holds the backend login for the whole run: logs the device in (a failed login is tried again after a growing wait,
/// counted down on the loading overlay, for as long as the game runs), keeps the sat balance and the sats withdrawn
/// today, asks for a display name when the account has none, notices a new cash-out day, restores the wallet link and
/// opens the reward panels. Crediting, withdrawing and the high score live in the other half of this class.
/// </summary>
public partial class PlayfabGameController : Behaviour
{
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
    /// <summary>The loading overlay's second line: what is loading, or why it is not yet.</summary>
    public Text? LoadingHintTxt;
    public GameObject? EarnSatPanel;
    public GameObject? UserNamePanel;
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

    public const string LoadingText = "Loading your sats balance";

    /// <summary>The won levels' credits on their way to the server (the registered controller's; null on a duplicate).</summary>
    public CreditOutbox Outbox { get; private set; } = null!;

    /// <summary>The attempt tickets the next levels are played under (the registered controller's; null on a duplicate).</summary>
    public AttemptTickets Tickets { get; private set; } = null!;

    /// <summary>
    /// True while the player holds no attempt ticket but some are on their way: the login that fetches them is being made
    /// (not after it failed), or the ask for them is.
    /// </summary>
    public bool TicketsOnTheirWay => Tickets is { Count: 0 } tickets && (tickets.Asking || (m_LoggingIn && !LoginRetry.IsWaiting));

    /// <summary>The player's credits the server has not verified yet (the registered controller's; null on a duplicate).</summary>
    public PendingCredits Pending { get; private set; } = null!;

    /// <summary>The wait before the login is tried again; its length is shown on the loading overlay.</summary>
    public RetryBackoff LoginRetry { get; } = new(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(30));

    private bool m_LoggingIn;
    private (int Seconds, string Text) m_RetryText = (-1, "");

    private BackendClient Client => BackendSettings.Client;

    private bool IsRegistered => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
            CreateCredits();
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
        if (!IsRegistered) return;
        var elapsed = Time.UnscaledDeltaTime;
        if (LoginRetry.IsWaiting)
        {
            if (LoginRetry.Due(elapsed)) Login();
            else ShowLoadingHint(RetryText(LoginRetry.SecondsLeft));
        }
        Outbox.Update(elapsed);
        Pending.Update(elapsed);
    }

    private static (int Sats, string Text) s_lastSatsText = (0, "0 sats");

    /// <summary>A balance as the panels show it: 35 reads "35 sats", 1 "1 sat". The lines refresh every frame, so the last text is kept.</summary>
    public static string SatsText(int sats)
    {
        if (s_lastSatsText.Sats != sats) s_lastSatsText = (sats, SatAmounts.Text(sats));
        return s_lastSatsText.Text;
    }

    /// <summary>The loading overlay's line while the login waits to be tried again; the last text is kept, as the countdown refreshes every frame.</summary>
    public string RetryText(int seconds)
    {
        if (m_RetryText.Seconds != seconds)
            m_RetryText = (seconds, "Can't reach the game server,\nretrying in " + seconds.ToString(CultureInfo.InvariantCulture) + " s\u2026");
        return m_RetryText.Text;
    }

    public void Login()
    {
        m_LoggingIn = true;
        ShowLoadingHint(LoadingText);
        Client.LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = Application.DeviceId, CreateAccount = true, InfoRequestParameters = info },
            OnLoginSuccess, OnLoginFailure);
    }

    public void OnLoginSuccess(LoginResult result)
    {
        m_LoggingIn = false;
        LoginRetry.Succeed();
        var balances = result.InfoResultPayload?.UserVirtualCurrency;
        Totalsats = Balance(balances, BackendVocabulary.Points);
        satsRedeemed = Balance(balances, BackendVocabulary.SatsRedeemed);
        GetPlayerProfile();
        loding_canva?.SetActive(false);
        CheckHasDayPassed();
        if (WannaUseLeaderboard) LeaderboardManager.instance?.GetTopPlayers();
        // The backend keeps the wallet link between runs: a linked player withdraws without the browser.
        ZBDLoginController.instance?.CheckWalletLink();
        Tickets.Refill();
        Pending.Refresh();
    }

    /// <summary>The login is tried again after a wait that grows with each failure; the loading overlay counts it down.</summary>
    public void OnLoginFailure(BackendError error)
    {
        m_LoggingIn = false;
        var wait = LoginRetry.Fail(error.RetryAfter);
        Log.Warning($"The login failed ({error.GenerateErrorReport()}); it is tried again in {wait.TotalSeconds:0.0} s.");
        ShowLoadingHint(RetryText(LoginRetry.SecondsLeft));
    }

    /// <summary>A session the server no longer knows (it expired, or was revoked) is replaced by a new login.</summary>
    private void LogInAgain()
    {
        if (!m_LoggingIn && !LoginRetry.IsWaiting) Login();
    }

    private void ShowLoadingHint(string text)
    {
        if (LoadingHintTxt is not null) LoadingHintTxt.Content = text;
    }

    public void GetPlayerProfile() => Client.GetAccountInfo(OnPlayerProfileReceived, OnGetNameError);

    public void OnPlayerProfileReceived(GetAccountInfoResult result)
    {
        displayName = result.AccountInfo.DisplayName ?? "";
        if (string.IsNullOrEmpty(result.AccountInfo.DisplayName)) UserNamePanel?.SetActive(true);
    }

    public void OnGetNameError(BackendError error) => UserNamePanel?.SetActive(true);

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
