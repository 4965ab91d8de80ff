using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Functions;

namespace EndToEnd.Tests.Fixtures;

/// <summary>A player as the game is one: a backend client logged in with a custom id, calling cloud-script functions.</summary>
public sealed class GamePlayer
{
    private readonly BackendClient client;

    private GamePlayer(BackendClient client, string customId)
    {
        this.client = client;
        CustomId = customId;
    }

    public string CustomId { get; }

    public static async Task<GamePlayer> LoginAsync(Uri backend, string titleId, string customId)
    {
        var client = new BackendClient { TitleId = titleId, ServerAddress = backend };
        await Calls.Await<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return new GamePlayer(client, customId);
    }

    /// <summary>The function's reply; a failed call (the server gone, an error answered) throws <see cref="BackendFailure"/>.</summary>
    public async Task<ResponseData> CallAsync(string function, object? argument = null) =>
        JsonSerializer.Deserialize<ResponseData>(await CallJsonAsync(function, argument), BackendJson.Options)!;

    /// <summary>
    /// The wallet login as the game makes it: "startWalletLogin" with a fresh state and challenge, then
    /// <paramref name="authorize"/> takes the browser through the authorization address to the code it comes back
    /// with, and "getUserData" redeems that code with the verifier and the state; answers the reply's JSON.
    /// </summary>
    public async Task<string> LoginWalletAsync(Func<string, Task<string>> authorize)
    {
        var ((verifier, challenge), state) = (WalletLogin.NewPkce(), WalletLogin.NewState());
        var started = await CallAsync("startWalletLogin", WalletLogin.StartArgument(state, challenge));
        Assert.True(started.Success, started.Data);
        var code = await authorize(WalletLogin.AuthorizeAddress(challenge, state));
        return await CallJsonAsync("getUserData",
            WalletLogin.UserDataArgument(code, verifier, state, WalletService.Hosting.WalletOptions.GameClientId, WalletLogin.GameRedirect));
    }

    /// <summary>A document of the backend's realtime database, read with this player's session; null while there is none.</summary>
    public async Task<string?> DocumentAsync(string name)
    {
        using var http = new HttpClient { BaseAddress = client.ServerAddress, Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "db/" + Uri.EscapeDataString(name) + ".json");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(BackendRoutes.SessionScheme, client.SessionTicket);
        using var response = await http.SendAsync(request);
        if (response.StatusCode == System.Net.HttpStatusCode.NotFound)
            return null;
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    private async Task<string> CallJsonAsync(string function, object? argument)
    {
        var result = await Calls.Await<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = argument }, ok, fail));
        return result.FunctionResultJson;
    }
}
