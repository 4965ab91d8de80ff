using System.Text.Json;
using Backend.Client;
using Backend.Functions;

namespace Backend.Accounts;

/// <summary>
/// "getWalletLink": whether a wallet account is linked to the player, and its gamer tag, so that a game started again
/// does not send the player through the wallet login the server already holds. The e-mail address stays on the server.
/// </summary>
internal static class WalletLinkStatus
{
    public const string Function = "getWalletLink";

    public static async Task<ResponseData> GetAsync(BackendContext backend, PlayerKey player)
    {
        var link = await backend.Database.ReadAsync(connection => WalletRows.FindLinkAsync(connection, null, player.Id)).ConfigureAwait(false);
        var data = new WalletLinkData(link is not null, link?.Gamertag ?? "");
        return new ResponseData(Function, true, JsonSerializer.Serialize(data, BackendJson.Options));
    }

    private sealed record WalletLinkData(bool Linked, string Gamertag);
}
