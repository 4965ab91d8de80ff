using System.Globalization;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;

namespace Game.Tests.Rewards;

/// <summary>
/// A real backend on loopback over SQLite in a temporary folder, with a clock the test moves and a wallet
/// service that pays every request (see <see cref="TestBackendOptions.Loopback"/>). Players are set up through the client library, as a game would.
/// </summary>
public sealed class LoopbackBackend : IAsyncDisposable
{
    public const string TitleId = "RopeDelivery";

    private static readonly JsonSerializerOptions TicketJson = new(JsonSerializerDefaults.Web);

    private readonly RunningBackend _server;
    private readonly BackendOptions _options;
    private readonly string _folder;

    private LoopbackBackend(RunningBackend server, BackendOptions options, string folder)
    {
        _server = server;
        _options = options;
        _folder = folder;
    }

    public ManualClock Clock => (ManualClock)_options.Clock;

    public FakePayouts Wallet => (FakePayouts)_options.Payouts!;

    public Uri BaseAddress => _server.BaseAddress;

    /// <summary>Starts the server; <paramref name="configure"/> adjusts its options (the wheel's table, its spins, its seed).</summary>
    public static async Task<LoopbackBackend> StartAsync(Func<BackendOptions, BackendOptions>? configure = null)
    {
        var folder = TestFolders.New();
        // A wallet service is named, so that wallet logins start; none answers there, as no test here redeems one at the server.
        var options = TestBackendOptions.Loopback(TitleId) with
        {
            DatabasePath = Path.Combine(folder, "backend.db"),
            WalletUrl = new Uri($"http://127.0.0.1:{Engine.Tests.Net.LoopbackHttpServer.ClosedPort()}/"),
            WalletClientSecret = "game-tests-secret",
        };
        options = configure?.Invoke(options) ?? options;
        return new LoopbackBackend(await BackendHost.StartAsync(options), options, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        TestFolders.Remove(_folder);
    }

    /// <summary>Logs the player in (creating the account) and returns a client holding that session.</summary>
    public async Task<BackendClient> LoginAsync(string customId)
    {
        var client = new BackendClient { TitleId = TitleId, ServerAddress = BaseAddress };
        await Calls.Await<LoginResult>((ok, fail) => client.LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        return client;
    }

    /// <summary>
    /// Gives the player <paramref name="balance"/> sats with <paramref name="withdrawnToday"/> of them already
    /// withdrawn today: grants the sum through a ledger row, links a wallet account and withdraws.
    /// </summary>
    public async Task SeedAsync(string customId, int balance, int withdrawnToday = 0, string? displayName = null, bool linkWallet = true,
        string? walletGamertag = null)
    {
        var client = await LoginAsync(customId);
        if (balance + withdrawnToday > 0) await _server.GrantAsync(customId, Clock, balance + withdrawnToday);
        if (linkWallet) await _server.LinkWalletAsync(customId, Clock, gamertag: walletGamertag);
        if (withdrawnToday > 0)
        {
            await Function(client, "withdraw", new { amount = withdrawnToday });
            Wallet.Forget();
        }
        if (displayName is not null)
            await Calls.Await<UpdateUserTitleDisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(
                new UpdateUserTitleDisplayNameRequest { DisplayName = displayName }, ok, fail));
    }

    /// <summary>Adds earned sats to the player's balance, as a verified credit does; the player must have logged in.</summary>
    public Task GrantAsync(string customId, int sats) => _server.GrantAsync(customId, Clock, sats);

    /// <summary>The player's invite code and how many newer players the backend counts for it.</summary>
    public async Task<GetInvitesResult> InvitesAsync(string customId)
    {
        var client = await LoginAsync(customId);
        return await Calls.Await<GetInvitesResult>((ok, fail) => client.GetInvites(ok, fail));
    }

    /// <summary>Makes <paramref name="count"/> new players, a minute newer than everyone so far, who each enter the player's code.</summary>
    public async Task InviteAsync(string inviterCustomId, int count)
    {
        var code = (await InvitesAsync(inviterCustomId)).Code;
        Clock.Advance(TimeSpan.FromMinutes(1));
        for (var i = 0; i < count; i++)
        {
            var friend = await LoginAsync(inviterCustomId + "-friend-" + i);
            await Calls.Await<RedeemInviteResult>((ok, fail) => friend.RedeemInvite(new RedeemInviteRequest { Code = code }, ok, fail));
        }
    }

    public async Task<int> PointsAsync(string customId) => int.Parse(await FunctionData(customId, "getPoints"), CultureInfo.InvariantCulture);

    /// <summary>How many of the player's credits wait for their verification or their time ("getPendingPoints").</summary>
    public async Task<int> PendingAsync(string customId) => int.Parse(await FunctionData(customId, "getPendingPoints"), CultureInfo.InvariantCulture);

    /// <summary>
    /// The attempt tickets the server counts unused for the player, oldest first ("getAttempts", which first tops them up
    /// to eight: an answer of the same tickets again shows that none of them was used meanwhile).
    /// </summary>
    public async Task<IReadOnlyList<RopeDelivery.AttemptTicket>> AttemptsAsync(string customId) =>
        JsonSerializer.Deserialize<List<RopeDelivery.AttemptTicket>>(await FunctionData(customId, "getAttempts"), TicketJson)!;

    /// <summary>
    /// Waits until the server's balance for the player is <paramref name="sats"/>, asking every 20 ms for at most
    /// <paramref name="limit"/> of real time: the server verifies and settles credits on its own threads.
    /// </summary>
    public async Task PointsReachAsync(string customId, int sats, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int points;
        while ((points = await PointsAsync(customId)) != sats)
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"The server's balance stayed at {points}, not {sats}, for {limit.TotalSeconds} s.");
            await Task.Delay(20);
        }
    }

    private async Task<string> FunctionData(string customId, string name) =>
        RopeDelivery.ResponseData.Read((await Function(await LoginAsync(customId), name, null)).FunctionResultJson).data;

    private static Task<ExecuteFunctionResult> Function(BackendClient client, string name, object? argument) =>
        Calls.Await<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = argument }, ok, fail));
}
