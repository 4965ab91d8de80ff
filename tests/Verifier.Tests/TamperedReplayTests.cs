using Replays;
using RopeDelivery;

namespace Verifier.Tests;

/// <summary>
/// A recorded win changed in one way each: every change is refused, with the reason of the claim that failed. The
/// untouched win and loss check as they are, so a refusal is the change's doing.
/// </summary>
public sealed class TamperedReplayTests
{
    [Fact]
    public void The_recorded_plays_check_as_recorded()
    {
        Assert.True(ReplayCheck.Check(RecordedPlays.Win).Verified);
        var loss = ReplayCheck.Check(RecordedPlays.Loss);
        Assert.True(loss.Verified, loss.Reason);
        Assert.Equal(RecordedPlays.Loss.Header.FinalState, loss.FinalState);
    }

    public static TheoryData<string, Func<Replay>, string> Tampered => new()
    {
        { "an altered drag", () => Drag(RecordedPlays.Win, (input, first) => first ? input with { X = input.X + 30f } : input), "" },
        { "the drag pulled past its clamp", () => Drag(RecordedPlays.Win, (input, first) => first ? input with { X = 0f, Y = RecordedPlays.Win.Header.ScreenHeight } : input), "" },
        { "inputs shifted two steps later", () => Shift(RecordedPlays.Win, 2), "" },
        { "time slowed for a moment", () => Insert(RecordedPlays.Win, new ReplayEvent(RecordedPlays.Win.Header.Ticks / 2, (byte)AttemptInput.TimeScale, 0.5f, 0f)), "" },
        { "another step rate", () => With(RecordedPlays.Win, h => h with { TickRate = 50 }), "The replay steps at another rate than the game." },
        { "another level", () => With(RecordedPlays.Win, h => h with { Level = h.Level + 1 }), "" },
        { "another seed", () => With(RecordedPlays.Win, h => h with { Seed = h.Seed + 1 }), "" },
        { "a loss presented as a win", () => With(RecordedPlays.Loss, h => h with { Outcome = ReplayOutcome.Won }), "The recorded attempt ends in a loss, not a win as claimed." },
        { "cut short", () => Cut(RecordedPlays.Win, RecordedPlays.Win.Header.Ticks * 2 / 3), "" },
        { "an end state of its own", () => With(RecordedPlays.Win, h => h with { FinalState = new string('7', 64) }), "The recorded attempt ends in another state than it claims." },
        { "another build", () => With(RecordedPlays.Win, h => h with { Build = new string('b', 64) }), "The replay was played by another build of the game." },
        { "a press outside the window", () => Insert(RecordedPlays.Win, new ReplayEvent(5, (byte)AttemptInput.PointerDown, -4f, 10f)), "An input at step 5 lies outside the window." },
        { "an input of no kind the game records", () => Insert(RecordedPlays.Win, new ReplayEvent(5, 99, 0f, 0f)), "An input at step 5 is of a kind the game does not record." },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_changed_replay_is_refused(string _, Func<Replay> tamper, string reason)
    {
        var verdict = ReplayCheck.Check(tamper());
        Assert.False(verdict.Verified);
        // Where the change leaves the replay well-formed, the simulation itself tells it apart: some claim about its
        // spawn or its end then fails, whichever comes first.
        if (reason.Length > 0) Assert.Equal(reason, verdict.Reason);
        else Assert.StartsWith("The ", verdict.Reason);
    }

    private static Replay With(Replay replay, Func<ReplayHeader, ReplayHeader> change) => replay with { Header = change(replay.Header) };

    private static Replay Insert(Replay replay, ReplayEvent input) =>
        replay with { Events = [.. replay.Events.Where(e => e.Tick <= input.Tick), input, .. replay.Events.Where(e => e.Tick > input.Tick)] };

    private static Replay Shift(Replay replay, int steps) =>
        replay with { Events = [.. replay.Events.Select(e => e.Tick == 0 ? e : e with { Tick = Math.Min(e.Tick + steps, replay.Header.Ticks - 1) })] };

    private static Replay Cut(Replay replay, int ticks) =>
        replay with { Header = replay.Header with { Ticks = ticks }, Events = [.. replay.Events.Where(e => e.Tick < ticks)] };

    // Changes the pointer's moves of the first drag that has any; the flag says whether a move is its last.
    private static Replay Drag(Replay replay, Func<ReplayEvent, bool, ReplayEvent> change)
    {
        var events = replay.Events.ToList();
        var down = events.FindIndex(e => e.Kind == (byte)AttemptInput.PointerDown);
        var up = events.FindIndex(down, e => e.Kind == (byte)AttemptInput.PointerUp);
        var lastMove = events.FindLastIndex(up, up - down, e => e.Kind == (byte)AttemptInput.PointerMove);
        Assert.True(lastMove > down, "the first throw of the win has a drag");
        for (var i = down + 1; i < up; i++)
        {
            if (events[i].Kind == (byte)AttemptInput.PointerMove) events[i] = change(events[i], i == lastMove);
        }
        return replay with { Events = events };
    }
}
