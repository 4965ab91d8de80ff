using System.Text.Json;
using Replays;
using VerifierStandIn;

namespace Backend.Tests.Fixtures;

/// <summary>An attempt ticket as "getAttempts" answers it.</summary>
public sealed record Ticket(string Id, int Seed);

/// <summary>
/// A player's level attempts as the game records them: tickets from "getAttempts", replays of the stand-in
/// verifier's build whose first input tells the stand-in what to answer, and "addPoint" with the replay.
/// </summary>
public static class Attempts
{
    /// <summary>The replays' step rate: a replay of <c>ticks</c> steps took ticks / 60 s to play.</summary>
    public const int TickRate = StandInReplays.TickRate;

    private static readonly JsonSerializerOptions TicketJson = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The player's unused tickets, oldest first, topped up by the server.</summary>
    public static async Task<IReadOnlyList<Ticket>> TicketsAsync(this TestPlayer player) =>
        JsonSerializer.Deserialize<List<Ticket>>((await player.CallAsync("getAttempts")).Data, TicketJson)!;

    /// <summary>A replay of a won level under <paramref name="ticket"/> that took <paramref name="ticks"/> steps; the other claims as given.</summary>
    public static byte[] Replay(Ticket ticket, int level, Act act = Act.Confirm, int ticks = 600, ReplayOutcome outcome = ReplayOutcome.Won,
        string build = StandInScript.Build, int? seed = null, int inputs = 1) =>
        StandInReplays.Write(ticket.Id, ticket.Seed, level, act, ticks, outcome, build, seed, inputs);

    /// <summary>How long a replay of <paramref name="ticks"/> steps took to play.</summary>
    public static TimeSpan PlayTime(int ticks) => TimeSpan.FromSeconds((double)ticks / TickRate);

    /// <summary>"addPoint" with the replay, as the game sends it.</summary>
    public static Task<Backend.Functions.ResponseData> SendAsync(this TestPlayer player, byte[] replay) =>
        player.CallAsync("addPoint", new { amount = 1, replay = Convert.ToBase64String(replay) });

    /// <summary>Plays <paramref name="level"/> under the oldest unused ticket: the clock moves on by its play time, then its replay is sent.</summary>
    public static async Task<byte[]> PlayAsync(this TestPlayer player, TestBackend backend, int level, Act act = Act.Confirm, int ticks = 600)
    {
        var replay = Replay((await player.TicketsAsync())[0], level, act, ticks);
        backend.Clock.Advance(PlayTime(ticks));
        Assert.Equal(new("addPoint", true, "pending"), await player.SendAsync(replay));
        return replay;
    }

    public static async Task<int> PendingAsync(this TestPlayer player) =>
        int.Parse((await player.CallAsync("getPendingPoints")).Data, System.Globalization.CultureInfo.InvariantCulture);
}
