using Backend.Client;
using Backend.Client.Models;
using VerifierStandIn;

namespace Backend.Bench;

/// <summary>
/// One logged-in player winning level after level: "addPoint" with the level's replay (for the stand-in verifier)
/// under an attempt ticket, the tickets fetched eight at a time by "getAttempts" outside the timed call.
/// </summary>
internal sealed class CreditClient
{
    private readonly BackendClient client;
    private readonly Queue<(string Id, int Seed)> tickets = new();
    private int level;

    private CreditClient(BackendClient client) => this.client = client;

    public static async Task<CreditClient> LoginAsync(Uri server, string titleId, string customId)
    {
        var client = new BackendClient { TitleId = titleId, ServerAddress = server };
        await Call<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return new CreditClient(client);
    }

    /// <summary>Makes sure a ticket is at hand for the next <see cref="CreditAsync"/>.</summary>
    public async Task PrepareAsync()
    {
        if (tickets.Count > 0)
            return;
        var attempts = await Call<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = "getAttempts" }, ok, fail));
        using var data = System.Text.Json.JsonDocument.Parse(attempts.FunctionResultJson);
        using var list = System.Text.Json.JsonDocument.Parse(data.RootElement.GetProperty("data").GetString()!);
        foreach (var ticket in list.RootElement.EnumerateArray())
            tickets.Enqueue((ticket.GetProperty("id").GetString()!, ticket.GetProperty("seed").GetInt32()));
    }

    /// <summary>One won level's "addPoint", answered "pending" until the verifier has replayed it.</summary>
    public Task CreditAsync()
    {
        var (id, seed) = tickets.Dequeue();
        var replay = StandInReplays.Write(id, seed, level++, ticks: 1);
        return Call<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(new ExecuteFunctionRequest
        {
            FunctionName = "addPoint",
            FunctionParameter = new { amount = 1, replay = Convert.ToBase64String(replay) },
        }, ok, fail));
    }

    private static Task<T> Call<T>(Func<Action<T>, Action<BackendError>, Task> call)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = call(completion.SetResult, error => completion.SetException(new InvalidOperationException(error.GenerateErrorReport())));
        return completion.Task;
    }
}
