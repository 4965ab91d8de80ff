/*
 * Plays a whole round against a running backend: log in, fetch tickets, record plays under them,
 * send the plays, wait for the verdicts and read the balance. Requests go through Call, which
 * wraps the client's callbacks in a task, and Data takes the payload out of each answer. The
 * server runs on a manual clock that the test moves forward itself, while the wait for the
 * verdicts is measured in real time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Replays;
using RopeDelivery;
using TestSupport;

namespace Verifier.Tests;

/// <summary>
/// Replays sent to a real backend, which checks them with its real verifier: recorded wins, each under a ticket the
/// server handed the player, all but one changed before they are sent. Only the untouched win reaches the balance.
/// </summary>
public sealed class CreditedReplayTests : IAsyncDisposable
{
    private const string Player = "forger";
    private readonly string _folder = TestFolders.New();
    private RunningBackend? _server;

    [Fact]
    public async Task Changed_replays_sent_to_the_server_earn_nothing_and_the_untouched_win_earns_its_sat()
    {
        var options = TestBackendOptions.Loopback("RopeDelivery") with { DatabasePath = Path.Combine(_folder, "backend.db") };
        _server = await BackendHost.StartAsync(options);
        var client = new BackendClient { TitleId = "RopeDelivery", ServerAddress = _server.BaseAddress };
        await Calls.Await<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = Player, CreateAccount = true }, ok, fail));
        var tickets = JsonSerializer.Deserialize<List<Ticket>>(Data(await Call(client, "getAttempts", null)))!;

        // Each change is made to a win of its own ticket, so the server takes it and its verifier has to tell.
        Func<Replay, Replay>[] changes =
        [
            replay => Tampering.Drag(replay, (input, last) => last ? input with { X = input.X + 30f } : input),
            replay => Tampering.Shift(replay, 2),
            replay => Tampering.Insert(replay, new ReplayEvent(replay.Header.Ticks / 2, (byte)AttemptInput.TimeScale, 0.5f, 0f)),
            replay => Tampering.Cut(replay, replay.Header.Ticks * 2 / 3),
            replay => Tampering.With(replay, h => h with { FinalState = new string('7', 64) }),
            replay => Tampering.With(replay, h => h with { Level = h.Level + 1 }),
        ];
        // Ticket 0 goes to the loss, tickets 1 to 6 to the six changes and ticket 7 to the
        // untouched win, so at least eight are needed.
        Assert.True(tickets.Count > changes.Length + 1, $"the server handed out {tickets.Count} tickets");
        var loss = RecordedPlays.Record(2, losing: true, (tickets[0].Id, tickets[0].Seed));
        var forged = new List<Replay> { Tampering.With(loss, h => h with { Outcome = ReplayOutcome.Won }) };
        // The index is moved up by one because ticket 0 is already used by the loss; change 0
        // plays under ticket 1, change 5 under ticket 6.
        forged.AddRange(changes.Select((change, i) => change(RecordedPlays.Record(2, losing: false, (tickets[i + 1].Id, tickets[i + 1].Seed)))));
        var genuine = RecordedPlays.Record(2, losing: false, (tickets[changes.Length + 1].Id, tickets[changes.Length + 1].Seed));

        // Sending only queues a replay: forged and genuine ones get the same answer here, and the
        // verdict shows up later.
        foreach (var replay in forged) Assert.Equal("pending", Data(await Send(client, replay)));
        Assert.Equal("pending", Data(await Send(client, genuine)));
        // Long enough after the tickets were handed out for every one of these plays.
        ((ManualClock)options.Clock).Advance(TimeSpan.FromMinutes(10));

        // A stopwatch and not the server's clock, which stands still unless the test advances it
        // and so could never end this wait.
        var clock = Stopwatch.StartNew();
        while (int.Parse(Data(await Call(client, "getPendingPoints", null)), CultureInfo.InvariantCulture) > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the server did not settle the replays within a minute");
            await Task.Delay(50);
        }
        // Eight replays claimed one point each, so a balance of 1 means seven earned nothing. It
        // is read before the replays are sent again below.
        Assert.Equal("1", Data(await Call(client, "getPoints", null)));
        // Sending a settled replay again answers with its verdict, which ties the single point to
        // the genuine win and a refusal to each forged one.
        foreach (var replay in forged) Assert.StartsWith("refused: ", Data(await Send(client, replay)));
        Assert.Equal("verified", Data(await Send(client, genuine)));
    }

    private static Task<ExecuteFunctionResult> Send(BackendClient client, Replay replay) =>
        Call(client, "addPoint", new { amount = 1, replay = Convert.ToBase64String(ReplayCodec.Write(replay)) });

    private static Task<ExecuteFunctionResult> Call(BackendClient client, string name, object? argument) =>
        Calls.Await<ExecuteFunctionResult>((ok, fail) => client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = argument }, ok, fail));

    private static string Data(ExecuteFunctionResult result) => ResponseData.Read(result.FunctionResultJson).data;

    /// <summary>
    /// The names are spelled out because the serializer matches property names by case unless told
    /// otherwise, and the server writes them in lower case.
    /// </summary>
    private sealed record Ticket([property: System.Text.Json.Serialization.JsonPropertyName("id")] string Id,
        [property: System.Text.Json.Serialization.JsonPropertyName("seed")] int Seed);

    /// <summary>
    /// The server stops before its folder is removed, since its database file lies in there. It is
    /// null when the start itself failed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        TestFolders.Remove(_folder);
    }
}
