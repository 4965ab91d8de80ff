using System.Globalization;
using System.Text.Json;
using Backend.Api;
using Backend.Economy;
using Backend.Functions;

namespace Backend.Wheel;

/// <summary>
/// The lucky wheel's functions. "getWheel" answers the pieces and the spins left today; "spinWheel" draws the piece
/// on the server and records the spin (a cash-out day allows <see cref="BackendOptions.WheelSpinsPerDay"/>);
/// "claimWheel" pays a recorded Money spin once, in the transaction that marks it claimed and writes its ledger row.
/// Nothing the client sends decides a prize: it names a spin, and the server looks up what that spin won.
/// </summary>
internal static class WheelSpins
{
    public const string GetWheel = "getWheel";
    public const string SpinWheel = "spinWheel";
    public const string ClaimWheel = "claimWheel";
    public const string NoSpinsLeft = "No spins left today. Come back tomorrow!";
    public const string NothingToClaim = "This spin has no prize left to claim.";
    private const string LedgerReason = "lucky wheel";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task<ResponseData> GetWheelAsync(BackendContext backend, PlayerKey player)
    {
        var today = CashOutDay.Of(backend.Now);
        var used = await backend.Database.WriteAsync((connection, transaction) => WheelRows.CountOnDayAsync(connection, transaction, player.Id, today))
            .ConfigureAwait(false);
        var table = backend.WheelTable;
        var reply = new
        {
            table.ControlResultReward,
            Pieces = table.Pieces.Select(p => new { p.RewardCategory, p.RewardAmount }),
            SpinsPerDay = backend.Options.WheelSpinsPerDay,
            SpinsLeft = SpinsLeft(backend, used),
        };
        return new ResponseData(GetWheel, true, JsonSerializer.Serialize(reply, Json));
    }

    public static Task<ResponseData> SpinAsync(BackendContext backend, PlayerKey player)
    {
        var now = backend.Now;
        var today = CashOutDay.Of(now);
        var database = backend.Database;
        return database.WriteAsync(async (connection, transaction) =>
        {
            // The player's row lock puts parallel spins in a line, so none slips past the day's count.
            await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var used = await WheelRows.CountOnDayAsync(connection, transaction, player.Id, today).ConfigureAwait(false);
            if (SpinsLeft(backend, used) == 0)
                return new ResponseData(SpinWheel, false, NoSpinsLeft);
            var previous = await WheelRows.LastPieceAsync(connection, transaction, player.Id).ConfigureAwait(false) ?? 0;
            var index = backend.WheelDraw.Next(backend.WheelTable, previous);
            var piece = backend.WheelTable.Pieces[index];
            var id = await WheelRows.InsertAsync(connection, transaction, player.Id, today, index, piece.RewardCategory, piece.RewardAmount, now)
                .ConfigureAwait(false);
            var reply = new { SpinId = id, Index = index, SpinsLeft = SpinsLeft(backend, used + 1) };
            return new ResponseData(SpinWheel, true, JsonSerializer.Serialize(reply, Json));
        });
    }

    public static Task<ResponseData> ClaimAsync(BackendContext backend, PlayerKey player, JsonElement? argument)
    {
        var spinId = SpinId(argument);
        var now = backend.Now;
        var database = backend.Database;
        return database.WriteAsync(async (connection, transaction) =>
        {
            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var spin = await WheelRows.ClaimAsync(connection, transaction, player.Id, spinId, now).ConfigureAwait(false);
            if (spin is null)
                return new ResponseData(ClaimWheel, false, NothingToClaim);
            var balance = money.Pt;
            if (spin.Category == WheelPiece.Money && spin.Amount > 0)
            {
                await Credits.EarnAsync(connection, transaction, player.Id, money, spin.Amount, LedgerReason, now).ConfigureAwait(false);
                balance += spin.Amount;
            }
            return new ResponseData(ClaimWheel, true, balance.ToString(CultureInfo.InvariantCulture));
        });
    }

    private static int SpinsLeft(BackendContext backend, long used) => (int)Math.Max(0, backend.Options.WheelSpinsPerDay - used);

    /// <summary>The argument {"spinId": n} with n a spin's positive id, and nothing else.</summary>
    private static long SpinId(JsonElement? argument)
    {
        if (argument is { ValueKind: JsonValueKind.Object } value
            && value.EnumerateObject().Count() == 1
            && value.TryGetProperty("spinId", out var id)
            && id.ValueKind == JsonValueKind.Number
            && id.TryGetInt64(out var number)
            && number > 0)
            return number;
        throw ApiException.InvalidArgument("The argument must be {\"spinId\": n} with n the id a spin answered.");
    }
}
