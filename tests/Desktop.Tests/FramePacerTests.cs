using System.Diagnostics;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The frame pacer on a clock of its own: what each frame waits for, by whether the display paces presented frames.</summary>
public sealed class FramePacerTests
{
    private const double Rate = 60;
    private static readonly long Period = (long)(Stopwatch.Frequency / Rate);

    private long _now = Stopwatch.Frequency;
    private readonly List<long> _waits = [];

    private FramePacer Pacer(bool displayPaces) => new(Rate, displayPaces, () => _now, wait =>
    {
        var ticks = (long)(wait.TotalSeconds * Stopwatch.Frequency);
        _waits.Add(ticks);
        _now += ticks;
    });

    // Runs frames of work ticks each, presented or not; returns the ticks each frame lasted, waits included.
    private List<long> Frames(FramePacer pacer, int count, long work, bool presented)
    {
        var lengths = new List<long>();
        for (var i = 0; i < count; i++)
        {
            var start = _now;
            pacer.StartFrame();
            _now += work;
            pacer.EndFrame(presented);
            lengths.Add(_now - start);
        }
        return lengths;
    }

    [Fact]
    public void Without_the_display_pacing_every_frame_lasts_a_period_on_average_and_a_late_one_makes_none_early()
    {
        var pacer = Pacer(displayPaces: false);
        var quick = Frames(pacer, 10, Period / 4, presented: true);
        Assert.All(quick.Skip(1), length => Assert.InRange(length, Period - 2, Period + 2));
        var late = Frames(pacer, 1, Period * 3, presented: true);
        var after = Frames(pacer, 3, Period / 4, presented: true);
        Assert.Equal(Period * 3, late[0]);
        Assert.All(after, length => Assert.InRange(length, Period - 2, Period + 2));
    }

    [Fact]
    public void A_display_that_paces_is_left_to_it_but_kept_frames_wait_and_frames_far_too_fast_get_the_cap()
    {
        var pacer = Pacer(displayPaces: true);
        // The display's swap takes the rest of the period: nothing more is waited for.
        Frames(pacer, 40, Period, presented: true);
        Assert.Empty(_waits);
        Assert.True(pacer.DisplayPaces);
        // A frame that presented nothing waits out its period itself.
        var kept = Frames(pacer, 3, Period / 10, presented: false);
        Assert.All(kept.Skip(1), length => Assert.InRange(length, Period - 2, Period + 2));
        // Presented frames far shorter than the period, again and again: the display is not pacing them after all.
        var fast = Frames(pacer, 40, Period / 10, presented: true);
        Assert.False(pacer.DisplayPaces);
        Assert.All(fast.Skip(31), length => Assert.InRange(length, Period - 2, Period + 2));
    }

    [Fact]
    public void No_rate_paces_nothing()
    {
        var pacer = new FramePacer(0, displayPaces: false, () => _now, _ => Assert.Fail("a frame waited without a rate"));
        var lengths = Frames(pacer, 5, 100, presented: false);
        Assert.All(lengths, length => Assert.Equal(100, length));
    }
}
