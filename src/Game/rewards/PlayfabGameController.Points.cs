using System.Globalization;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Crediting won levels (through the outbox, counted as on their way and pending verification), reloading the balances,
/// the withdraw panel's daily bar, withdrawals and the high score.
/// </summary>
public partial class PlayfabGameController
{
    public const string NotEnoughBalanceText = "NOT ENOUGH BALANCE!";
    public const string WithdrawSuccessfulText = "WITHDRAW SUCCESSFUL!";
    // The server's answer while no wallet is linked: a protocol string between the two that starts the wallet login; the
    // player reads WalletLoginText, which names the wallet they are sent to.
    public const string WalletLoginNeededText = "please login with ZEBEDEE";
    public const string UpdateRequiredText = "This version of the game is out of date: update it to keep earning sats.";
    public const string CreditRefusedText = "A level's sat was refused: the server could not accept its recorded play.";
    public const string OfflineWinText = "This win can't earn a sat: the game could not reach the server before the level began.";
    public const string OutboxFullText = "This level's sat could not be kept: too many are still waiting to reach the server. Reconnect to keep earning.";

    public static string WalletLoginText => $"Log in to your {WalletSettings.Named} in the browser, then withdraw again.";

    private const string UpdateRequired = "update_required";

    /// <summary>
    /// Credits a won level: its recorded attempt (<paramref name="replay"/>, standard base64) waits in the outbox until
    /// the server has answered it, through lost connections and restarts.
    /// </summary>
    public void CreditLevelWin(string replay)
    {
        if (Outbox.Add(replay)) return;
        Log.Error($"A won level's credit was not kept: {CreditOutbox.Capacity} credits are waiting to be sent.");
        ShowNotice(OutboxFullText);
    }

    private static (int OnTheWay, int Pending, string Text) s_lastPendingText = (0, 0, "");

    /// <summary>
    /// The header's line under the balance: credits on their way and credits pending verification, for example
    /// "+1 on the way, +2 pending"; empty when there are none. The last text is kept, as the header refreshes every frame.
    /// </summary>
    public static string PendingText(int onTheWay, int pending)
    {
        if (s_lastPendingText.OnTheWay == onTheWay && s_lastPendingText.Pending == pending) return s_lastPendingText.Text;
        var way = onTheWay > 0 ? "+" + onTheWay.ToString(CultureInfo.InvariantCulture) + " on the way" : "";
        var waiting = pending > 0 ? "+" + pending.ToString(CultureInfo.InvariantCulture) + " pending" : "";
        s_lastPendingText = (onTheWay, pending, way.Length > 0 && waiting.Length > 0 ? way + ", " + waiting : way + waiting);
        return s_lastPendingText.Text;
    }

    private void CreateCredits()
    {
        Outbox = new CreditOutbox();
        Tickets = new AttemptTickets(() => Outbox.AttemptIds);
        Pending = new PendingCredits();
        Outbox.Accepted += OnCreditAccepted;
        Outbox.Refused += OnCreditRefused;
        Outbox.SessionLost += LogInAgain;
        Pending.Settled += GetPoint;
    }

    private void OnCreditAccepted(string state)
    {
        SoundManager.PlayEffect(eSFX.SatCredited);
        if (state == "verified")
        {
            GetPoint();
            Pending.Refresh();
        }
        else
        {
            Pending.Added();
        }
        Tickets.RefillIfLow();
    }

    private void OnCreditRefused(string code, string reason)
    {
        Log.Warning($"A won level's credit was refused ({code}): {reason}");
        ShowNotice(code == UpdateRequired ? UpdateRequiredText : CreditRefusedText);
        Tickets.RefillIfLow();
    }

    public void GetPoint() => ExecuteFunction(BackendVocabulary.GetPoints, null, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    public void GetsatRedeemed() => ExecuteFunction(BackendVocabulary.GetSatRedeemed, null, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    public void OnCloudScriptSuccess(ExecuteFunctionResult result)
    {
        var reply = ResponseData.Read(result.FunctionResultJson);
        if (reply.type == BackendVocabulary.GetPoints)
        {
            if (TryReadSats(reply.data, out var points)) Totalsats = points;
        }
        else if (reply.type == BackendVocabulary.GetSatRedeemed)
        {
            if (TryReadSats(reply.data, out var redeemed)) satsRedeemed = redeemed;
        }
    }

    public void OnCloudScriptFailure(BackendError error) { }

    /// <summary>Sets the daily bar from today's withdrawals as last loaded.</summary>
    public void OnOpenWithdrawPanel()
    {
        totalSatoshiRedeemed = satsRedeemed;
        if (FillSlider is not null) FillSlider.Value = (float)totalSatoshiRedeemed / satsRedeemedValue;
        ShowProgressCaption();
    }

    /// <summary>The withdraw control; the argument plays no part, the amount follows from the balance and today's limit.</summary>
    public void Withdraw(int amount)
    {
        var wallet = ZBDLoginController.instance;
        if (wallet is null || !wallet.LoggedIn)
        {
            wallet?.LoginViaBrowser();
            return;
        }
        if (Totalsats < 1)
        {
            ShowNotice(NotEnoughBalanceText);
            return;
        }
        var ask = totalSatoshiRedeemed + Totalsats > satsRedeemedValue ? satsRedeemedValue - totalSatoshiRedeemed : Totalsats;
        satoshiToDetuct = ask;
        Log.Info(ask.ToString(CultureInfo.InvariantCulture));
        ExecuteFunction(BackendVocabulary.Withdraw, new { amount = ask }, false, OnCloudWithdrawScriptSuccess, OnCloudScriptFailure);
    }

    public void WithdrawAll() => Withdraw(0);

    public void OnCloudWithdrawScriptSuccess(ExecuteFunctionResult result)
    {
        var reply = ResponseData.Read(result.FunctionResultJson);
        if (reply.data == WalletLoginNeededText)
        {
            ZBDLoginController.instance?.LoginViaBrowser();
        }
        else if (reply.success && reply.type == BackendVocabulary.Withdraw)
        {
            // A withdrawal once the day's limit is used up is what starts the cool-down.
            if (totalSatoshiRedeemed >= satsRedeemedValue) TimeCashOutMnager.instance?.rewardClicked();
            PaymentSuccessful();
        }
        else if (reply.success && reply.type == BackendVocabulary.HasDayPassed)
        {
            ExecuteFunction(BackendVocabulary.SetSatRedeemed, null, false, _ => { }, _ => { });
        }
        ShowNotice(reply.data == WalletLoginNeededText ? WalletLoginText : reply.data);
        GetPoint();
    }

    public void PaymentSuccessful()
    {
        ShowNotice(WithdrawSuccessfulText);
        if (FillSlider is not null) FillSlider.Value += (float)satoshiToDetuct / satsRedeemedValue;
        totalSatoshiRedeemed += satoshiToDetuct;
        GetsatRedeemed();
        ShowProgressCaption();
        // A paid cash-out starts the day gate: the next one a day from now.
        DayChecker.instance?.SetTime();
    }

    /// <summary>The entry point for reporting a score; the statistic is posted once the server has accepted it.</summary>
    public void CheckHighScore(int score) =>
        ExecuteFunction(BackendVocabulary.UpdateHighScore, new { amount = score }, false, _ => PostScoreToLeaderboard(score), _ => { });

    public void PostScoreToLeaderboard(int score) => Client.UpdatePlayerStatistics(
        new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = BackendVocabulary.ScoreStatistic, Value = score }] },
        _ => { }, _ => { });

    /// <summary>Today's withdrawals against the limit, for example 50/200.</summary>
    public string ProgressCaption =>
        totalSatoshiRedeemed.ToString(CultureInfo.InvariantCulture) + "/" + satsRedeemedValue.ToString(CultureInfo.InvariantCulture);

    private void ShowProgressCaption()
    {
        if (FillText is not null) FillText.Content = ProgressCaption;
    }

    /// <summary>Shows a line on the notice popup of the reward panels.</summary>
    public void ShowNotice(string text)
    {
        if (ErrorMsg is not null) ErrorMsg.Content = text;
        NoticeMsg?.SetActive(true);
    }

    private static bool TryReadSats(string text, out int sats) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out sats);
}
