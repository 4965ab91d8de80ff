using System.Globalization;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>Crediting points, reloading the balances, the withdraw panel's daily bar, withdrawals and the high score.</summary>
public partial class PlayfabGameController
{
    public const string NotEnoughBalanceText = "NOT ENOUGH BALANCE!";
    public const string WithdrawSuccessfulText = "WITHDRAW SUCCESSFUL!";
    // The server's answer while no wallet is linked: a protocol string between the two that starts the wallet login; the
    // player reads WalletLoginText, which names the wallet they are sent to.
    public const string WalletLoginNeededText = "please login with ZEBEDEE";

    public static string WalletLoginText => $"Log in to your {WalletSettings.Named} in the browser, then withdraw again.";

    /// <summary>Credits points: one per won level, or a lucky-wheel prize.</summary>
    public void AddPoint(int amount)
    {
        Log.Info("ADD");
        // The reply handler needs this request's own amount, whatever other credits are in flight.
        ExecuteFunction(BackendVocabulary.AddPoint, new { amount }, false, _ =>
        {
            Totalsats += amount;
            SoundManager.PlayEffect(eSFX.SatCredited);
            GetPoint();
        }, _ => { });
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

    private void ShowNotice(string text)
    {
        if (ErrorMsg is not null) ErrorMsg.Content = text;
        NoticeMsg?.SetActive(true);
    }

    private static bool TryReadSats(string text, out int sats) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out sats);
}
