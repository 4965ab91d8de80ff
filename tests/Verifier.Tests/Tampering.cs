using Replays;
using RopeDelivery;

namespace Verifier.Tests;

/// <summary>Changes to a recorded attempt, one at a time, as someone forging a replay would make them.</summary>
internal static class Tampering
{
    public static Replay With(Replay replay, Func<ReplayHeader, ReplayHeader> change) => replay with { Header = change(replay.Header) };

    public static Replay Insert(Replay replay, ReplayEvent input) =>
        replay with { Events = [.. replay.Events.Where(e => e.Tick <= input.Tick), input, .. replay.Events.Where(e => e.Tick > input.Tick)] };

    public static Replay Shift(Replay replay, int steps) =>
        replay with { Events = [.. replay.Events.Select(e => e.Tick == 0 ? e : e with { Tick = Math.Min(e.Tick + steps, replay.Header.Ticks - 1) })] };

    public static Replay Cut(Replay replay, int ticks) =>
        replay with { Header = replay.Header with { Ticks = ticks }, Events = [.. replay.Events.Where(e => e.Tick < ticks)] };

    // Changes the pointer's moves of the first drag that has any; the flag says whether a move is its last.
    public static Replay Drag(Replay replay, Func<ReplayEvent, bool, ReplayEvent> change)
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
