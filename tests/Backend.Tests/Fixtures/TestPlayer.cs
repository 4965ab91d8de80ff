using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Functions;

namespace Backend.Tests.Fixtures;

/// <summary>A logged-in player talking to the server through the client library.</summary>
public sealed class TestPlayer(BackendClient client, string customId, LoginResult login)
{
    public BackendClient Client { get; } = client;
    public string CustomId { get; } = customId;
    public LoginResult Login { get; } = login;

    public string Ticket => Login.SessionTicket;

    /// <summary>Logs in at <paramref name="server"/>, making the account when it is new.</summary>
    public static async Task<TestPlayer> LoginAsync(Uri server, string titleId, string customId)
    {
        var client = new BackendClient { TitleId = titleId, ServerAddress = server };
        var login = await Calls.Await<LoginResult>((ok, fail) => client.LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return new TestPlayer(client, customId, login);
    }

    public async Task<ResponseData> CallAsync(string function, object? argument = null, bool playerEvent = false) =>
        JsonSerializer.Deserialize<ResponseData>(await CallJsonAsync(function, argument, playerEvent), BackendJson.Options)!;

    /// <summary>The function's result as the JSON text the game reads.</summary>
    public async Task<string> CallJsonAsync(string function, object? argument = null, bool playerEvent = false)
    {
        var result = await Calls.Await<ExecuteFunctionResult>((ok, fail) => Client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = argument, GeneratePlayStreamEvent = playerEvent }, ok, fail));
        return result.FunctionResultJson;
    }

    /// <summary>A well-formed PKCE code verifier.</summary>
    public static readonly string Verifier = new('v', 43);

    /// <summary>The wallet login's argument object, as the game sends it.</summary>
    public static object WalletLogin(string code, string verifier, string clientId = WalletStandIn.ClientId, string grantType = "authorization_code") =>
        TestSupport.WalletLogin.ExchangeArgument(code, verifier, clientId, WalletStandIn.RedirectUri, grantType);

    /// <summary>Completes a wallet login as <paramref name="accountId"/> at the stand-in; answers the function's JSON.</summary>
    public Task<string> LoginWalletAsync(WalletStandIn wallet, string accountId) =>
        CallJsonAsync("getUserData", WalletLogin(wallet.IssueCode(accountId, Verifier), Verifier));

    public Task<ResponseData> AmountAsync(string function, int amount) => CallAsync(function, new { amount });

    public async Task<int> PointsAsync() => int.Parse((await CallAsync("getPoints")).Data, System.Globalization.CultureInfo.InvariantCulture);
}
