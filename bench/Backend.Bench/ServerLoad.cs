using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;

namespace Backend.Bench;

/// <summary>"addPoint" through the real server on loopback: one logged-in player per client, credit and rate limits lifted (but still checked).</summary>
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
        var credit = new ExecuteFunctionRequest { FunctionName = "addPoint", FunctionParameter = new { amount = 1 } };
        return await Measurement.RunAsync(settings.Clients, settings.Seconds,
            worker => Call<ExecuteFunctionResult>((client, ok, fail) => client.ExecuteFunction(credit, ok, fail), clients[worker]));
    }

    private static Task<T> Call<T>(Func<BackendClient, Action<T>, Action<BackendError>, Task> call, BackendClient client)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = call(client, completion.SetResult, error => completion.SetException(new InvalidOperationException(error.GenerateErrorReport())));
        return completion.Task;
    }
}
