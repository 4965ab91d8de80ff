using System.Text.Json;
using Backend.Api;
using Backend.Functions;
using Backend.Wallet;

namespace Backend.Accounts;

/// <summary>
/// "getUserData": the server half of the wallet login. The game sends the authorization code and its PKCE verifier;
/// the server exchanges them with the client secret only it holds, reads the wallet user, and links that wallet
/// account to the player (taking it from any player it was linked to before). A refused or failed exchange links nothing.
/// </summary>
internal static class WalletLogin
{
    public const string Function = "getUserData";

    private const int MinVerifier = 43;
    private const int MaxVerifier = 128;

    public static async Task<FunctionReply> GetUserDataAsync(BackendContext backend, PlayerKey player, JsonElement? argument)
    {
        var texts = FunctionArguments.Texts(argument, "client_id", "code_verifier", "grant_type", "redirect_uri", "code");
        if (texts["grant_type"] != "authorization_code")
            throw ApiException.InvalidArgument("grant_type must be \"authorization_code\".");
        if (texts["client_id"] != backend.Options.WalletClientId)
            throw ApiException.InvalidArgument("client_id does not name this game's client at the wallet service.");
        if (!IsVerifier(texts["code_verifier"]))
            throw ApiException.InvalidArgument($"code_verifier must be {MinVerifier} to {MaxVerifier} characters of A-Z, a-z, 0-9, '-', '.', '_' and '~'.");
        if (backend.Wallet is not { } wallet)
            return Refusal("The wallet login is not available on this server: no wallet service is configured.");

        WalletUser user;
        try
        {
            var token = await wallet.ExchangeCodeAsync(texts["code"], texts["redirect_uri"], texts["code_verifier"]).ConfigureAwait(false);
            user = await wallet.GetUserAsync(token.AccessToken).ConfigureAwait(false);
        }
        catch (WalletException e)
        {
            return Refusal(e.Message);
        }

        var link = new WalletLink { WalletUserId = user.Id!, Gamertag = user.Gamertag, Email = user.Email };
        var now = backend.Now;
        await backend.Database.WriteAsync((connection, transaction) =>
            WalletRows.LinkAsync(connection, transaction, backend.Database.Dialect, player.Id, link, now)).ConfigureAwait(false);
        return new WalletUserReply(Function, true, new WalletUserData(link.Email!, link.Gamertag!));
    }

    /// <summary>A PKCE code verifier (RFC 7636 §4.1).</summary>
    private static bool IsVerifier(string text) =>
        text.Length is >= MinVerifier and <= MaxVerifier && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');

    private static ResponseData Refusal(string message) => new(Function, false, message);
}
