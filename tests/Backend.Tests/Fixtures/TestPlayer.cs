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
    public static object WalletLogin(string code, string verifier, string state, string clientId = WalletStandIn.ClientId,
        string grantType = "authorization_code") =>
        TestSupport.WalletLogin.UserDataArgument(code, verifier, state, clientId, WalletStandIn.RedirectUri, grantType);

    /// <summary>"startWalletLogin" for the challenge of <paramref name="verifier"/>, as the game calls it before opening the browser.</summary>
    public Task<ResponseData> StartWalletLoginAsync(string state, string verifier) =>
        CallAsync("startWalletLogin", TestSupport.WalletLogin.StartArgument(state, TestSupport.WalletLogin.ChallengeOf(verifier)));

    /// <summary>Starts a wallet login under a fresh state and verifier, which the start must accept; answers them.</summary>
    public async Task<(string State, string Verifier)> StartedWalletLoginAsync()
    {
        var (state, verifier) = (TestSupport.WalletLogin.NewState(), TestSupport.WalletLogin.NewPkce().Verifier);
        var started = await StartWalletLoginAsync(state, verifier);
        Assert.True(started.Success, started.Data);
        return (state, verifier);
    }

    /// <summary>Starts and completes a wallet login as <paramref name="accountId"/> at the stand-in; answers the function's JSON.</summary>
    public async Task<string> LoginWalletAsync(WalletStandIn wallet, string accountId)
    {
        var (state, verifier) = await StartedWalletLoginAsync();
        return await CallJsonAsync("getUserData", WalletLogin(wallet.IssueCode(accountId, verifier), verifier, state));
    }

    public Task<ResponseData> AmountAsync(string function, int amount) => CallAsync(function, new { amount });

    public async Task<int> PointsAsync() => int.Parse((await CallAsync("getPoints")).Data, System.Globalization.CultureInfo.InvariantCulture);
}
