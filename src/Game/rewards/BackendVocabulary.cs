namespace RopeDelivery;

/// <summary>The names the game and the backend share: currency codes, the leaderboard statistic and the server functions.</summary>
public static class BackendVocabulary
{
    /// <summary>The player's sat balance.</summary>
    public const string Points = "PT";

    /// <summary>Sats withdrawn in the current cash-out day.</summary>
    public const string SatsRedeemed = "SR";

    public const string ScoreStatistic = "PlayerScore";

    /// <summary>The refusals of a display name: another player has it, or it breaks the rule the refusal's message names.</summary>
    public const string DisplayNameTaken = "display_name_taken";
    public const string InvalidDisplayName = "invalid_display_name";

    public const string HasDayPassed = "hasDayPassed";
    public const string AddPoint = "addPoint";
    public const string GetPoints = "getPoints";
    public const string GetSatRedeemed = "getsatRedeemed";
    public const string Withdraw = "withdraw";
    public const string SetSatRedeemed = "setsatRedeemed";
    public const string UpdateHighScore = "UpdateHighScore";
    public const string StartWalletLogin = "startWalletLogin";
    public const string GetUserData = "getUserData";
    public const string GetWalletLink = "getWalletLink";
    public const string GetAttempts = "getAttempts";
    public const string GetPendingPoints = "getPendingPoints";
    public const string GetWheel = "getWheel";
    public const string SpinWheel = "spinWheel";
    public const string ClaimWheel = "claimWheel";
}
