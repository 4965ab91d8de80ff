namespace Backend.Client;

/// <summary>The paths of the backend's endpoints, relative to the server address. Every client call is a POST with a JSON body; the two time pages are plain GETs.</summary>
public static class BackendRoutes
{
    public const string Health = "health";
    public const string LoginWithCustomId = "client/login-with-custom-id";
    public const string Logout = "client/logout";
    public const string GetAccountInfo = "client/get-account-info";
    public const string UpdateUserTitleDisplayName = "client/update-user-title-display-name";
    public const string ExecuteFunction = "client/execute-function";
    public const string UpdatePlayerStatistics = "client/update-player-statistics";
    public const string GetLeaderboard = "client/get-leaderboard";
    public const string GetLeaderboardAroundPlayer = "client/get-leaderboard-around-player";
    public const string GetInvites = "client/get-invites";
    public const string RedeemInvite = "client/redeem-invite";

    /// <summary>GET: the current time as JSON, its field <c>datetime</c> in ISO 8601 with the UTC offset.</summary>
    public const string NetworkTime = "api/ip";

    /// <summary>GET: the current time as plain text, the date and the time of day joined by "/".</summary>
    public const string TimePage = "timemanager.php";

    /// <summary>A GET, without a ticket: the promotional video as base64 text.</summary>
    public const string PromoVideo = "promo/video-ad.b64";

    /// <summary>The header that carries the session ticket: "Authorization: Bearer &lt;ticket&gt;".</summary>
    public const string SessionScheme = "Bearer";
}
