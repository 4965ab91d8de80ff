using System.Collections.Concurrent;
using System.Globalization;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Backend.Payouts;
using Backend.Storage;

namespace Game.Tests.Rewards;

/// <summary>
/// A real backend on loopback over SQLite in a temporary folder, with a clock the test moves and a wallet
/// service that pays every request. Players are set up through the client library, as a game would.
/// </summary>
public sealed class LoopbackBackend : IAsyncDisposable
{
    public const string TitleId = "RopeDelivery";

    private readonly RunningBackend server;
    private readonly string folder;

    private LoopbackBackend(RunningBackend server, string folder, TestClock clock, PayingWallet wallet)
    {
        this.server = server;
        this.folder = folder;
        Clock = clock;
        Wallet = wallet;
    }

    public TestClock Clock { get; }

    public PayingWallet Wallet { get; }

    public Uri BaseAddress => server.BaseAddress;

    public static async Task<LoopbackBackend> StartAsync()
    {
        var clock = new TestClock();
        var wallet = new PayingWallet();
        var folder = TestFolders.New();
        var server = await BackendHost.StartAsync(new BackendOptions
        {
            TitleId = TitleId,
            DatabasePath = Path.Combine(folder, "backend.db"),
            Clock = clock,
            Payouts = wallet,
            LogToConsole = false,
            // Every test logs in from loopback and seeds young accounts.
            LoginsPerAddressPerMinute = 100_000,
            AccountsPerAddressPerHour = 100_000,
            NewAccountCreditBurst = int.MaxValue,
        });
        return new LoopbackBackend(server, folder, clock, wallet);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        TestFolders.Remove(folder);
    }

    /// <summary>Logs the player in (creating the account) and returns a client holding that session.</summary>
    public async Task<BackendClient> LoginAsync(string customId)
    {
        var client = new BackendClient { TitleId = TitleId, ServerAddress = BaseAddress };
        await Call<LoginResult>((ok, fail) => client.LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return client;
    }

    /// <summary>
    /// Gives the player <paramref name="balance"/> sats with <paramref name="withdrawnToday"/> of them already
    /// withdrawn today: credits the sum in allowed steps, links a wallet account and withdraws.
    /// </summary>
    public async Task SeedAsync(string customId, int balance, int withdrawnToday = 0, string? displayName = null, bool linkWallet = true)
    {
        var client = await LoginAsync(customId);
        for (var left = balance + withdrawnToday; left > 0; left -= 100)
        {
            // Let the player's credit allowance refill between credits.
            Clock.Advance(TimeSpan.FromMinutes(4));
            await Function(client, "addPoint", new { amount = Math.Min(100, left) });
        }
        if (linkWallet) await LinkWalletAsync(customId);
        if (withdrawnToday > 0)
        {
            await Function(client, "withdraw", new { amount = withdrawnToday });
            Wallet.Forget();
        }
        if (displayName is not null)
            await Call<UpdateUserTitleDisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(
                new UpdateUserTitleDisplayNameRequest { DisplayName = displayName }, ok, fail));
    }

    public async Task<int> PointsAsync(string customId)
    {
        var reply = await Function(await LoginAsync(customId), "getPoints", null);
        return int.Parse(RopeDelivery.ResponseData.Read(reply.FunctionResultJson).data, CultureInfo.InvariantCulture);
    }

    /// <summary>Records a wallet-service account for the player, as the wallet login does.</summary>
    public Task LinkWalletAsync(string customId) => server.Database.WriteAsync(async (connection, transaction) =>
    {
        var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, server.CustomIdHash(customId));
        await WalletRows.LinkAsync(connection, transaction, server.Database.Dialect, player!.Id, new WalletLink { WalletUserId = "wallet-" + customId },
            Clock.GetUtcNow().ToUnixTimeMilliseconds());
        return 0;
    });

    private static Task<ExecuteFunctionResult> Function(BackendClient client, string name, object? argument) =>
        Call<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = argument }, ok, fail));

    private static Task<T> Call<T>(Func<Action<T>, Action<BackendError>, Task> call)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = call(completion.SetResult, error => completion.SetException(new InvalidOperationException(error.GenerateErrorReport())));
        return completion.Task;
    }
}

/// <summary>A clock the test moves by hand, starting just after midnight UTC so a test day has room.</summary>
public sealed class TestClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 3, 10, 0, 5, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>Moves to one minute past the next midnight UTC: a new cash-out day, within the lifetime of today's sessions.</summary>
    public void AdvanceToNextDay() => now = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1).AddMinutes(1), TimeSpan.Zero);
}

/// <summary>A wallet service that pays every request and keeps the amounts it paid.</summary>
public sealed class PayingWallet : IPayoutService
{
    private readonly ConcurrentQueue<int> paid = new();

    public IReadOnlyList<int> Paid => [.. paid];

    public void Forget() => paid.Clear();

    public Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken)
    {
        paid.Enqueue(request.Amount);
        return Task.FromResult(PayoutResult.Success("paid-" + request.WithdrawalId));
    }
}
