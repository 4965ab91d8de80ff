using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;

namespace Backend.Bench;

/// <summary>Loads through the real server on loopback: one logged-in player per client, credit and rate limits lifted (but still checked).</summary>
internal static class ServerLoad
{
    /// <summary>"addPoint", as the game sends it.</summary>
    public static Task<Measurement> RunAsync(BenchSettings settings, Func<BackendOptions, BackendOptions> store)
    {
        var credit = new ExecuteFunctionRequest { FunctionName = "addPoint", FunctionParameter = new { amount = 1 } };
        return RunAsync(settings, store, client => Call<ExecuteFunctionResult>((c, ok, fail) => c.ExecuteFunction(credit, ok, fail), client));
    }

    /// <summary>
    /// The reads of a player between levels, one after the other: the balance, the top of the board and the player's
    /// own entry. (The credits themselves need replays a verifier checks, which a load of its own would have to record.)
    /// </summary>
    public static Task<Measurement> RunPlayerReadsAsync(BenchSettings settings, Func<BackendOptions, BackendOptions> store)
    {
        var points = new ExecuteFunctionRequest { FunctionName = "getPoints" };
        var top = new GetLeaderboardRequest { StatisticName = Economy.Credits.ScoreStatistic, MaxResultsCount = 10 };
        var own = new GetLeaderboardAroundPlayerRequest { StatisticName = Economy.Credits.ScoreStatistic, MaxResultsCount = 1 };
        return RunAsync(settings, o => store(o) with { LeaderboardReadsPerPlayerPerMinute = int.MaxValue }, async client =>
        {
            await Call<ExecuteFunctionResult>((c, ok, fail) => c.ExecuteFunction(points, ok, fail), client);
            await Call<GetLeaderboardResult>((c, ok, fail) => c.GetLeaderboard(top, ok, fail), client);
            await Call<GetLeaderboardResult>((c, ok, fail) => c.GetLeaderboardAroundPlayer(own, ok, fail), client);
        });
    }

    private static async Task<Measurement> RunAsync(BenchSettings settings, Func<BackendOptions, BackendOptions> store, Func<BackendClient, Task> operation)
    {
        var options = store(new BackendOptions
        {
            TitleId = "Bench",
            LogToConsole = false,
            CreditBurst = int.MaxValue,
            CreditRefillPerMinute = 1e12,
            NewAccountCreditBurst = int.MaxValue,
            LoginsPerAddressPerMinute = int.MaxValue,
            AccountsPerAddressPerHour = int.MaxValue,
            CallsPerPlayerPerMinute = int.MaxValue,
            MetricsUrls = settings.MetricsUrls,
        });
        await using var server = await BackendHost.StartAsync(options);
        var clients = new BackendClient[settings.Clients];
        for (var i = 0; i < clients.Length; i++)
        {
            clients[i] = new BackendClient { TitleId = options.TitleId, ServerAddress = server.BaseAddress };
            await Call<LoginResult>((client, ok, fail) => client.LoginWithCustomId(
                new LoginWithCustomIdRequest { CustomId = "bench-" + i, CreateAccount = true }, ok, fail), clients[i]);
        }
        return await Measurement.RunAsync(settings.Clients, settings.Seconds, worker => operation(clients[worker]));
    }

    private static Task<T> Call<T>(Func<BackendClient, Action<T>, Action<BackendError>, Task> call, BackendClient client)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = call(client, completion.SetResult, error => completion.SetException(new InvalidOperationException(error.GenerateErrorReport())));
        return completion.Task;
    }
}
