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
            PendingCreditsPerPlayer = int.MaxValue,
            VerificationQueueLimit = int.MaxValue,
            VerifierPath = StandIn.Path,
            VerifierWorkers = 2,
            MetricsUrls = settings.MetricsUrls,
        });
        await using var server = await BackendHost.StartAsync(options);
        return await LoadAsync(settings, server.BaseAddress, options.TitleId);
    }

    /// <summary>Logs one player in per client at <paramref name="server"/>, then measures their credits.</summary>
    public static async Task<Measurement> LoadAsync(BenchSettings settings, Uri server, string titleId)
    {
        var clients = new CreditClient[settings.Clients];
        for (var i = 0; i < clients.Length; i++)
            clients[i] = await CreditClient.LoginAsync(server, titleId, "bench-" + i);
        return await Measurement.RunAsync(settings.Clients, settings.Seconds, worker => clients[worker].CreditAsync(), worker => clients[worker].PrepareAsync());
    }
}
