using System.Diagnostics;
using Backend.Client.Models;

namespace Backend.Client;

/// <summary>
/// The game's connection to the backend. Every operation sends one request and later calls exactly one of its two
/// callbacks through <see cref="Dispatcher"/>; nothing throws to the caller. The returned task completes once the
/// callback has been handed to the dispatcher and never faults, so callers may ignore it.
/// </summary>
public sealed class BackendClient
{
    /// <summary>The process-wide client the game uses; set its <see cref="TitleId"/>, <see cref="ServerAddress"/> and <see cref="Dispatcher"/> once at start.</summary>
    public static BackendClient Shared { get; } = new();

    private readonly BackendTransport transport;
    private volatile string? sessionTicket;
    private int requestsSent;

    /// <param name="dispatcher">Runs each callback, for example by queueing it for the main thread; null runs callbacks inline.</param>
    public BackendClient(Action<Action>? dispatcher = null)
    {
        Dispatcher = dispatcher ?? (callback => callback());
        transport = new BackendTransport(this);
    }

    /// <summary>The title identifier sent with a login whose request names none.</summary>
    public string? TitleId { get; set; }

    /// <summary>The backend's base address, for example http://127.0.0.1:5080/.</summary>
    public Uri? ServerAddress { get; set; }

    /// <summary>How long one request may take before it fails with <see cref="BackendError.Timeout"/>.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public Action<Action> Dispatcher { get; set; }

    /// <summary>
    /// Told of every exception a callback threw, with the call it answered (a route, or the function's name for
    /// <see cref="ExecuteFunction"/>); the dispatcher's other callbacks run on. Without one the failure goes to <see cref="Trace"/>.
    /// </summary>
    public Action<string, Exception>? CallbackFailed { get; set; }

    public bool IsLoggedIn => sessionTicket is not null;

    /// <summary>The ticket of the current session, sent as "Authorization: Bearer &lt;ticket&gt;"; null before login.</summary>
    public string? SessionTicket => sessionTicket;

    /// <summary>How many calls this client has made, each counted as it starts, whatever became of it.</summary>
    public int RequestsSent => Volatile.Read(ref requestsSent);

    internal void CountRequest() => Interlocked.Increment(ref requestsSent);

    internal void ReportCallbackFailure(string call, Exception exception)
    {
        var report = CallbackFailed;
        if (report is null)
        {
            Trace.TraceError("The callback of {0} failed: {1}", call, exception);
            return;
        }
        try
        {
            report(call, exception);
        }
        catch (Exception reportFailure)
        {
            Trace.TraceError("Reporting the failed callback of {0} failed: {1}", call, reportFailure);
        }
    }

    public Task LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var sent = string.IsNullOrEmpty(request.TitleId) ? request with { TitleId = TitleId } : request;
        return transport.Call(BackendRoutes.LoginWithCustomId, sent, needsSession: false,
            (LoginResult result) => sessionTicket = result.SessionTicket, onSuccess, onError);
    }

    /// <summary>Revokes the session ticket on the server and forgets it here.</summary>
    public Task Logout(Action<LogoutResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.Logout, new { }, needsSession: true,
            (LogoutResult _) => sessionTicket = null, onSuccess, onError);

    public Task GetAccountInfo(Action<GetAccountInfoResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.GetAccountInfo, new { }, needsSession: true, null, onSuccess, onError);

    public Task UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request,
        Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.UpdateUserTitleDisplayName, request, needsSession: true, null, onSuccess, onError);

    public Task ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.ExecuteFunction, request, needsSession: true, null, onSuccess, onError, request.FunctionName);

    public Task UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request,
        Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.UpdatePlayerStatistics, request, needsSession: true, null, onSuccess, onError);

    public Task GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.GetLeaderboard, request, needsSession: true, null, onSuccess, onError);

    public Task GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request,
        Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.GetLeaderboardAroundPlayer, request, needsSession: true, null, onSuccess, onError);

    public Task GetInvites(Action<GetInvitesResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.GetInvites, new { }, needsSession: true, null, onSuccess, onError);

    public Task RedeemInvite(RedeemInviteRequest request, Action<RedeemInviteResult> onSuccess, Action<BackendError> onError) =>
        transport.Call(BackendRoutes.RedeemInvite, request, needsSession: true, null, onSuccess, onError);
}
