using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Backend.Api;
using Backend.Functions;

namespace Backend.Accounts;

/// <summary>
/// "startWalletLogin": the game names the OAuth state and the PKCE challenge of the wallet login it is about to open in
/// the browser, before the authorization address is shown anywhere. The server keeps their hashes for this player for
/// <see cref="Lifetime"/>; only this player, with this state and the verifier of this challenge, can redeem the login's
/// code ("getUserData"). A challenge is started once: one that any player started before is refused, so a player who
/// has seen another's code and verifier cannot start a login of his own for them. A refused start records nothing.
/// </summary>
internal static class WalletLoginStart
{
    public const string Function = "startWalletLogin";

    /// <summary>How long a started login may be redeemed: time to sign up at the wallet and answer its consent page.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    /// <summary>How long a start's row keeps its challenge taken, far beyond the minute a wallet's code lives.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(1);

    /// <summary>A player's starts that may wait at once; the game starts one per WITHDRAW without a wallet.</summary>
    public const int MaxOpenPerPlayer = 10;

    public const string TakenText = "This code challenge was started before; start the wallet login with a fresh one.";
    public const string TooManyText = "Too many wallet logins of this player are waiting; finish one or try again in a few minutes.";

    private const int MinState = 16;
    private const int MaxState = 128;

    /// <summary>The length of an S256 challenge: SHA-256 in Base64url without padding.</summary>
    private const int ChallengeLength = 43;

    private enum Outcome
    {
        Started,
        Taken,
        TooMany,
    }

    public static async Task<ResponseData> StartAsync(BackendContext backend, PlayerKey player, JsonElement? argument)
    {
        var texts = FunctionArguments.Texts(argument, "state", "code_challenge");
        if (!IsUnreserved(texts["state"], MinState, MaxState))
            throw ApiException.InvalidArgument($"state must be {MinState} to {MaxState} characters of A-Z, a-z, 0-9, '-', '.', '_' and '~'.");
        if (texts["code_challenge"] is not { Length: ChallengeLength } challenge || !challenge.All(IsBase64Url))
            throw ApiException.InvalidArgument($"code_challenge must be an S256 challenge: {ChallengeLength} characters of A-Z, a-z, 0-9, '-' and '_'.");
        if (backend.Wallet is null)
            return Refusal(WalletLogin.UnavailableText);

        var (stateHash, challengeHash) = (Hash(texts["state"]), Hash(challenge));
        var now = backend.Now;
        var expiresAt = now + (long)Lifetime.TotalMilliseconds;
        var outcome = await backend.Database.WriteAsync(async (connection, transaction) =>
        {
            if (await WalletLoginRows.CountOpenAsync(connection, transaction, player.Id, now).ConfigureAwait(false) >= MaxOpenPerPlayer)
                return Outcome.TooMany;
            return await WalletLoginRows.InsertAsync(connection, transaction, player.Id, stateHash, challengeHash, now, expiresAt).ConfigureAwait(false)
                ? Outcome.Started
                : Outcome.Taken;
        }).ConfigureAwait(false);
        return outcome switch
        {
            Outcome.Started => new ResponseData(Function, true, ""),
            Outcome.Taken => Refusal(TakenText),
            _ => Refusal(TooManyText),
        };
    }

    /// <summary>The S256 challenge of a code verifier (RFC 7636 §4.2).</summary>
    public static string ChallengeOf(string verifier) => Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>How the store keeps a state or a challenge.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Text of the unreserved characters of RFC 3986, the alphabet of states and verifiers.</summary>
    public static bool IsUnreserved(string text, int min, int max) =>
        text.Length >= min && text.Length <= max && text.All(c => IsBase64Url(c) || c is '.' or '~');

    private static bool IsBase64Url(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    private static ResponseData Refusal(string message) => new(Function, false, message);
}
