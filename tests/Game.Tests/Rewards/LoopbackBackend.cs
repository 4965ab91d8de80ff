using System.Collections.Concurrent;
using System.Globalization;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Backend.Payouts;
using Backend.Storage;
using Dapper;
using RopeDelivery;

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

    /// <summary>Starts the server; <paramref name="configure"/> adjusts its options (the wheel's table, its spins, its seed).</summary>
    public static async Task<LoopbackBackend> StartAsync(Func<BackendOptions, BackendOptions>? configure = null)
    {
        var clock = new TestClock();
        var wallet = new PayingWallet();
        var folder = TestFolders.New();
        var options = new BackendOptions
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
        };
        var server = await BackendHost.StartAsync(configure?.Invoke(options) ?? options);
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
    /// withdrawn today: grants the sum through a ledger row, links a wallet account and withdraws.
    /// </summary>
    public async Task SeedAsync(string customId, int balance, int withdrawnToday = 0, string? displayName = null, bool linkWallet = true)
    {
        var client = await LoginAsync(customId);
        if (balance + withdrawnToday > 0) await GrantAsync(customId, balance + withdrawnToday);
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

    /// <summary>The player's invite code and how many newer players the backend counts for it.</summary>
    public async Task<GetInvitesResult> InvitesAsync(string customId)
    {
        var client = await LoginAsync(customId);
        return await Call<GetInvitesResult>((ok, fail) => client.GetInvites(ok, fail));
    }

    /// <summary>Makes <paramref name="count"/> new players, a minute newer than everyone so far, who each enter the player's code.</summary>
    public async Task InviteAsync(string inviterCustomId, int count)
    {
        var code = (await InvitesAsync(inviterCustomId)).Code;
        Clock.Advance(TimeSpan.FromMinutes(1));
        for (var i = 0; i < count; i++)
        {
            var friend = await LoginAsync(inviterCustomId + "-friend-" + i);
            await Call<RedeemInviteResult>((ok, fail) => friend.RedeemInvite(new RedeemInviteRequest { Code = code }, ok, fail));
        }
    }

    public async Task<int> PointsAsync(string customId)
    {
        var reply = await Function(await LoginAsync(customId), "getPoints", null);
        return int.Parse(RopeDelivery.ResponseData.Read(reply.FunctionResultJson).data, CultureInfo.InvariantCulture);
    }

    /// <summary>Adds earned sats as credits do: the balance with its ledger row, the lifetime sats and the score they give.</summary>
    public Task GrantAsync(string customId, int sats) => server.Database.WriteAsync(async (connection, transaction) =>
    {
        var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, server.CustomIdHash(customId));
        var now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var money = await CurrencyRows.LockAsync(connection, transaction, server.Database.Dialect, player!.Id);
        await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.PT, sats, "test grant", now);
        var lifetime = money.LifetimeCredited + sats;
        await connection.ExecuteAsync("UPDATE players SET lifetime_credited = @lifetime WHERE id = @id", new { lifetime, id = player.Id }, transaction);
        if (sats > 0) await StatisticRows.RaiseAsync(connection, transaction, player.Id, BackendVocabulary.ScoreStatistic, lifetime, now);
    });

    /// <summary>Records a wallet-service account for the player, as the wallet login does.</summary>
    public Task LinkWalletAsync(string customId) => server.Database.WriteAsync(async (connection, transaction) =>
    {
        var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, server.CustomIdHash(customId));
        await WalletRows.LinkAsync(connection, transaction, server.Database.Dialect, player!.Id, new WalletLink { WalletUserId = "wallet-" + customId },
            Clock.GetUtcNow().ToUnixTimeMilliseconds());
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
