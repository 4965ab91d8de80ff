/*
 * Dispatches a client's function call by looking its name up in one static table and running the
 * entry found with the shared context, the calling player and the raw JSON argument. Each entry
 * decides how its argument is checked, and its handler does the work. Handlers that return text
 * replies pass through two small adapters, so that every entry yields the same reply type.
 */
using System.Text.Json;
using Backend.Accounts;
using Backend.Api;
using Backend.Economy;
using Backend.Verification;
using Backend.Wheel;

namespace Backend.Functions;

/// <summary>The server-side functions a client may execute, by name (names are case-sensitive).</summary>
internal static class FunctionCatalog
{
    private delegate Task<FunctionReply> Function(BackendContext backend, PlayerKey player, JsonElement? argument);

    /// <summary>
    /// The index initializer lets a repeated name silently replace the earlier entry instead of
    /// throwing, so a new name must differ from the others.
    /// </summary>
    private static readonly Dictionary<string, Function> Functions = new(StringComparer.Ordinal)
    {
        ["hasDayPassed"] = (backend, player, argument) => NoArgument(argument, () => CashOutCounts.HasDayPassedAsync(backend, player)),
        ["getAttempts"] = (backend, player, argument) => NoArgument(argument, () => AttemptTickets.GetAttemptsAsync(backend, player)),
        ["addPoint"] = (backend, player, argument) => Text(ReplaySubmissions.AddPointAsync(backend, player, argument)),
        ["getPendingPoints"] = (backend, player, argument) => NoArgument(argument, () => ReplaySubmissions.GetPendingPointsAsync(backend, player)),
        ["getPoints"] = (backend, player, argument) => NoArgument(argument, () => CashOutCounts.GetPointsAsync(backend, player)),
        ["getsatRedeemed"] = (backend, player, argument) => NoArgument(argument, () => CashOutCounts.GetSatRedeemedAsync(backend, player)),
        ["withdraw"] = (backend, player, argument) => Text(Withdrawals.WithdrawAsync(backend, player, FunctionArguments.Amount(argument))),
        ["setsatRedeemed"] = (backend, player, argument) => NoArgument(argument, () => CashOutCounts.SetSatRedeemedAsync(backend, player)),
        ["UpdateHighScore"] = (backend, player, argument) => Text(HighScores.UpdateAsync(backend, player, FunctionArguments.Amount(argument))),
        [WalletLoginStart.Function] = (backend, player, argument) => Text(WalletLoginStart.StartAsync(backend, player, argument)),
        ["getUserData"] = WalletLogin.GetUserDataAsync,
        [WalletLinkStatus.Function] = (backend, player, argument) => NoArgument(argument, () => WalletLinkStatus.GetAsync(backend, player)),
        [WheelSpins.GetWheel] = (backend, player, argument) => NoArgument(argument, () => WheelSpins.GetWheelAsync(backend, player)),
        [WheelSpins.SpinWheel] = (backend, player, argument) => NoArgument(argument, () => WheelSpins.SpinAsync(backend, player)),
        [WheelSpins.ClaimWheel] = (backend, player, argument) => Text(WheelSpins.ClaimAsync(backend, player, argument)),
    };

    /// <summary>
    /// An unknown name throws here, before a task exists, rather than through a faulted task;
    /// awaiting the call directly shows both alike.
    /// </summary>
    public static Task<FunctionReply> ExecuteAsync(BackendContext backend, PlayerKey player, string name, JsonElement? argument) =>
        Functions.TryGetValue(name, out var function)
            ? function(backend, player, argument)
            : throw new ApiException(StatusCodes.Status404NotFound, ErrorCodes.UnknownFunction, "No function has this name.");

    /// <summary>
    /// Takes a delegate, not a started task, so a rejected argument stops the call before the
    /// handler touches the store: the number 5 is refused, while {"x":1} passes and is ignored.
    /// </summary>
    private static Task<FunctionReply> NoArgument(JsonElement? argument, Func<Task<ResponseData>> run)
    {
        FunctionArguments.None(argument);
        return Text(run());
    }

    /// <summary>
    /// Task&lt;T&gt; is not covariant, so a Task&lt;ResponseData&gt; cannot stand in for a
    /// Task&lt;FunctionReply&gt;; awaiting it lets the result convert to its base type.
    /// </summary>
    private static async Task<FunctionReply> Text(Task<ResponseData> reply) => await reply.ConfigureAwait(false);
}
