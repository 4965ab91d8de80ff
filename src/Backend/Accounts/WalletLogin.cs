using System.Text.Json;
using Backend.Api;
using Backend.Functions;
using Backend.Wallet;

namespace Backend.Accounts;

/// <summary>
/// "getUserData": the server half of the wallet login. The game sends the authorization code, its PKCE verifier and
/// the login's state; the server redeems only a login this player started ("startWalletLogin") with that state and the
/// challenge of that verifier, and asks the wallet service nothing otherwise, so a code and verifier sent by another
/// player are refused and stay good for the player whose login they are. It exchanges them with the client secret only
/// it holds, reads the wallet user, and links that wallet account to the player (taking it from any player it was
/// linked to before). A start is redeemed once. A refused or failed exchange links nothing.
/// </summary>
internal static class WalletLogin
{
    public const string Function = "getUserData";

    public const string UnavailableText = "The wallet login is not available on this server: no wallet service is configured.";
    public const string NotStartedText = "This wallet login was not started by this player, has expired or was used; start it again.";

    private const int MinVerifier = 43;
    private const int MaxVerifier = 128;

    public static async Task<FunctionReply> GetUserDataAsync(BackendContext backend, PlayerKey player, JsonElement? argument)
    {
        var texts = FunctionArguments.Texts(argument, "client_id", "code_verifier", "grant_type", "redirect_uri", "code", "state");
        if (texts["grant_type"] != "authorization_code")
            throw ApiException.InvalidArgument("grant_type must be \"authorization_code\".");
        if (texts["client_id"] != backend.Options.WalletClientId)
            throw ApiException.InvalidArgument("client_id does not name this game's client at the wallet service.");
        if (!WalletLoginStart.IsUnreserved(texts["code_verifier"], MinVerifier, MaxVerifier))
            throw ApiException.InvalidArgument($"code_verifier must be {MinVerifier} to {MaxVerifier} characters of A-Z, a-z, 0-9, '-', '.', '_' and '~'.");
        if (backend.Wallet is not { } wallet)
            return Refusal(UnavailableText);
        var stateHash = WalletLoginStart.Hash(texts["state"]);
        var challengeHash = WalletLoginStart.Hash(WalletLoginStart.ChallengeOf(texts["code_verifier"]));
        var started = await backend.Database.ReadAsync(connection => WalletLoginRows.FindOpenAsync(connection, player.Id, stateHash, challengeHash, backend.Now))
            .ConfigureAwait(false);
        if (started is not { } start)
            return Refusal(NotStartedText);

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
        var linked = await backend.Database.WriteAsync(async (connection, transaction) =>
        {
            if (!await WalletLoginRows.RedeemAsync(connection, transaction, start, now).ConfigureAwait(false))
                return false;
            await WalletRows.LinkAsync(connection, transaction, backend.Database.Dialect, player.Id, link, now).ConfigureAwait(false);
            return true;
        }).ConfigureAwait(false);
        return linked ? new WalletUserReply(Function, true, new WalletUserData(link.Email!, link.Gamertag!)) : Refusal(NotStartedText);
    }

    private static ResponseData Refusal(string message) => new(Function, false, message);
}
