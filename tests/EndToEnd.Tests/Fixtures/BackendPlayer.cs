using Backend.Client;
using Backend.Client.Models;

namespace EndToEnd.Tests.Fixtures;

/// <summary>A second connection to the backend for a player the game also plays: it earns sats and reads the books over the API.</summary>
public sealed class BackendPlayer
{
    private readonly BackendClient client;

    private BackendPlayer(BackendClient client) => this.client = client;

    public static async Task<BackendPlayer> LogInAsync(Uri backend, string customId)
    {
        var client = new BackendClient { ServerAddress = backend, TitleId = "RopeDelivery" };
        await Call<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return new BackendPlayer(client);
    }

    /// <summary>Credits <paramref name="sats"/> one sat at a time, as won levels do.</summary>
    public async Task EarnAsync(int sats)
    {
        for (var i = 0; i < sats; i++)
            await FunctionAsync("addPoint", new { amount = 1 });
    }

    /// <summary>A function's reply record as JSON text.</summary>
    public async Task<string> FunctionAsync(string name, object? argument = null)
    {
        var result = await Call<ExecuteFunctionResult>((ok, fail) =>
            client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = argument }, ok, fail));
        return result.FunctionResultJson;
    }

    /// <summary>A document of the backend's realtime database, read with this player's session; null while there is none.</summary>
    public async Task<string?> DocumentAsync(string name)
    {
        using var http = new HttpClient { BaseAddress = client.ServerAddress, Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "db/" + Uri.EscapeDataString(name) + ".json");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", client.SessionTicket);
        using var response = await http.SendAsync(request);
        if (response.StatusCode == System.Net.HttpStatusCode.NotFound)
            return null;
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    private static async Task<T> Call<T>(Func<Action<T>, Action<BackendError>, Task> call)
    {
        var reply = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        await call(reply.SetResult, error => reply.SetException(new InvalidOperationException("backend call failed: " + error)));
        return await reply.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }
}
