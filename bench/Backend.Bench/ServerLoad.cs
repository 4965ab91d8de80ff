using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;

namespace Backend.Bench;

/// <summary>
/// "addPoint" through the real server on loopback: one logged-in player per client, credit, rate and waiting limits
/// lifted (but still checked). It measures the credit's acknowledgement; the verifiers may fall behind meanwhile,
/// since the queue may grow past its usual limit for the run.
/// </summary>
internal static class ServerLoad
{
    public static async Task<Measurement> RunAsync(BenchSettings settings, Func<BackendOptions, BackendOptions> store)
    {
        var options = store(Options(settings));
        await using var server = await BackendHost.StartAsync(options);
        return await LoadAsync(settings, server.BaseAddress, options.TitleId);
    }

    /// <summary>
    /// The reads of a player between levels, one after the other, through the server in this process: the balance, the
    /// top of the board and the player's own entry.
    /// </summary>
    public static async Task<Measurement> RunPlayerReadsAsync(BenchSettings settings, Func<BackendOptions, BackendOptions> store)
    {
        var options = store(Options(settings) with { LeaderboardReadsPerPlayerPerMinute = int.MaxValue });
        await using var server = await BackendHost.StartAsync(options);
        var clients = new BackendClient[settings.Clients];
        for (var i = 0; i < clients.Length; i++)
        {
            clients[i] = new BackendClient { TitleId = options.TitleId, ServerAddress = server.BaseAddress };
            var client = clients[i];
            await CreditClient.Call<LoginResult>((ok, fail) => client.LoginWithCustomId(
                new LoginWithCustomIdRequest { CustomId = "bench-" + i, CreateAccount = true }, ok, fail));
        }
        var points = new ExecuteFunctionRequest { FunctionName = "getPoints" };
        var top = new GetLeaderboardRequest { StatisticName = Economy.Credits.ScoreStatistic, MaxResultsCount = 10 };
        var own = new GetLeaderboardAroundPlayerRequest { StatisticName = Economy.Credits.ScoreStatistic, MaxResultsCount = 1 };
        return await Measurement.RunAsync(settings.Clients, settings.Seconds, async worker =>
        {
            var client = clients[worker];
            await CreditClient.Call<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(points, ok, fail));
            await CreditClient.Call<GetLeaderboardResult>((ok, fail) => client.GetLeaderboard(top, ok, fail));
            await CreditClient.Call<GetLeaderboardResult>((ok, fail) => client.GetLeaderboardAroundPlayer(own, ok, fail));
        });
    }

    private static BackendOptions Options(BenchSettings settings) => new()
    {
        TitleId = "Bench",
        LogToConsole = false,
        CreditBurst = int.MaxValue,
        CreditRefillPerMinute = 1e12,
        NewAccountCreditBurst = int.MaxValue,
        LoginsPerAddressPerMinute = int.MaxValue,
        AccountsPerAddressPerHour = int.MaxValue,
        CallsPerPlayerPerMinute = int.MaxValue,
        PendingCreditsPerPlayer = int.MaxValue,
        VerificationQueueLimit = int.MaxValue,
        VerifierPath = StandIn.Path,
        VerifierWorkers = 2,
        MetricsUrls = settings.MetricsUrls,
    };

    /// <summary>Logs one player in per client at <paramref name="server"/>, then measures their credits.</summary>
    public static async Task<Measurement> LoadAsync(BenchSettings settings, Uri server, string titleId)
    {
        var clients = new CreditClient[settings.Clients];
        for (var i = 0; i < clients.Length; i++)
            clients[i] = await CreditClient.LoginAsync(server, titleId, "bench-" + i);
        return await Measurement.RunAsync(settings.Clients, settings.Seconds, worker => clients[worker].CreditAsync(), worker => clients[worker].PrepareAsync());
    }
}
