/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline and plays them as a
 * unit. The tests build the sequence first, then advance the world with Run, or jump with Goto,
 * and compare positions, callback times and counts. Many use linear tweens of 10 units over 1 s,
 * so a position divided by ten is the tween's progress. Spawn, Run, Near and Frame come from
 * TweenFixture, which gives each test a fresh world.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    private float Now => Host.World.Clock.Time;

    [Fact]
    public void An_ease_on_the_whole_sequence_warps_its_timeline_and_the_last_setting_wins()
    {
        // A swinging barrier: swing in, switch the collider on, swing out, hold, swing back, switch it off.
        var barrier = Spawn("barrier");
        var start = MathUtil.FromEuler(0f, 0f, -30f);
        var end = MathUtil.FromEuler(0f, 0f, 60f);
        var enabledAt = new List<float>();
        var disabledAt = new List<float>();
        var sequence = Tweens.Sequence();
        // The four tweens cover 0 to 0.3, 0.3 to 0.8, 0.8 to 5.8 and 5.8 to 6.6 s, with the first
        // callback at 0.3 and the second at 6.6.
        sequence.Append(barrier.TweenRotate(start, 0.3f));
        sequence.AppendCallback(() => enabledAt.Add(Now));
        sequence.Append(barrier.TweenRotate(end, 0.5f));
        sequence.SetEase(Ease.InOutQuad);
        sequence.Append(barrier.TweenRotate(end, 5f));
        sequence.Append(barrier.TweenRotate(start, 0.8f));
        // This replaces InOutQuad for the whole timeline, including the parts appended before it.
        sequence.SetEase(Ease.InQuad);
        sequence.AppendCallback(() => disabledAt.Add(Now));
        sequence.SetLoops(-1);

        Assert.Equal(6.6f, sequence.Duration(includeLoops: false), 4);
        // Under InQuad, 3 s of play reach 3² / 6.6 = 1.36 s on the timeline, which is inside the
        // hold at the end angle.
        Run(3f);
        Assert.True(MathUtil.Angle(end, barrier.Rotation) < 0.01f);
        Run(10.5f);

        // Timeline time is t² / 6.6, so the callback at 0.3 fires when t = sqrt(0.3 * 6.6), about
        // 1.41 s. The 13.5 s played cover two loops of 6.6 s.
        var expected = MathF.Sqrt(0.3f * 6.6f);
        Assert.Equal(2, enabledAt.Count);
        Near(expected, enabledAt[0], Frame);
        Near(6.6f + expected, enabledAt[1], Frame);
        Assert.Equal(2, disabledAt.Count);
        Near(6.6f, disabledAt[0], Frame);
        Assert.Equal(2, sequence.CompletedLoops());
    }

    /// <summary>
    /// The inner tween keeps the default OutQuad. Half-way that gives 0.75, so 7.5. Under InQuad
    /// the sequence has only reached 0.25, where OutQuad gives 1 - 0.75² = 0.4375, so 4.375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 7.5f)]
    [InlineData(Ease.InQuad, 4.375f)]
    public void Tweens_inside_keep_their_own_ease_under_the_sequence_ease(Ease sequenceEase, float expected)
    {
        var box = Spawn();
        Tweens.Sequence().Append(box.TweenMoveX(10f, 1f)).SetEase(sequenceEase);
        Run(0.5f);
        Near(expected, box.Position.X, 0.01f);
    }

    [Fact]
    public void Join_insert_and_prepend_lay_tweens_out_on_the_timeline()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        var c = Spawn("c");
        var d = Spawn("d");
        // Join starts b together with a, and Prepend pushes everything already placed back by 1 s:
        // d runs from 0 to 1, a and b from 1 to 2, and c from 1.5 to 2.5.
        var sequence = Tweens.Sequence()
            .Append(a.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(b.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, c.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Prepend(d.TweenMoveX(10f, 1f).SetEase(Ease.Linear));
        Assert.Equal(2.5f, sequence.Duration(), 4);

        Run(0.5f);
        Assert.Equal((5f, 0f, 0f, 0f), Round(d, a, b, c));
        Run(1f);
        Assert.Equal((10f, 5f, 5f, 0f), Round(d, a, b, c));
        Run(0.5f);
        Assert.Equal((10f, 10f, 10f, 5f), Round(d, a, b, c));
        Run(0.6f);
        Assert.False(sequence.IsActive());
        Assert.Equal(10f, c.Position.X);
    }

    private static (float, float, float, float) Round(params Transform[] t) =>
        (MathF.Round(t[0].Position.X, 2), MathF.Round(t[1].Position.X, 2), MathF.Round(t[2].Position.X, 2), MathF.Round(t[3].Position.X, 2));

    /// <summary>
    /// After 1.25 s the second loop is a quarter through: Restart is at 2.5, Yoyo on its way back
    /// at 7.5. After 2.5 s both Yoyo loops are over and the box is back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0f)]
    public void Sequence_loops_restart_from_the_captured_start_or_play_back(LoopType type, float seconds, float expected)
    {
        var box = Spawn(position: new Vector3(0f, 0f, 0f));
        Tweens.Sequence().Append(box.TweenMoveX(10f, 1f).SetEase(Ease.Linear)).SetLoops(2, type);
        Run(seconds);
        Near(expected, box.Position.X);
    }

    [Fact]
    public void A_fade_out_sequence_raises_its_callbacks_at_their_times_and_on_kill()
    {
        var logo = new GameObject("logo").AddComponent<Image>();
        var background = new GameObject("background").AddComponent<Image>();
        var log = new List<(string, float)>();
        var sequence = Tweens.Sequence();
        sequence.InsertCallback(0.025f, () => log.Add(("start", Now)));
        sequence.AppendInterval(2f);
        sequence.Append(logo.TweenFade(0f, 0.5f).OnComplete(() => log.Add(("logo gone", Now))));
        sequence.AppendInterval(0.5f);
        sequence.InsertCallback(3.375f, () => log.Add(("finished", Now)));
        // The callback at 3.375 lies past the end reached so far, 3 s, yet does not move it: this
        // fade still starts at 3 and ends at 3.75.
        sequence.Append(background.TweenFade(0f, 0.75f));
        sequence.OnComplete(() => log.Add(("complete", Now))).OnKill(() => log.Add(("kill", Now)));

        Assert.Equal(3.75f, sequence.Duration(), 4);
        Run(4f);

        Assert.Equal(["start", "logo gone", "finished", "complete", "kill"], log.Select(e => e.Item1));
        float[] times = [0.025f, 2.5f, 3.375f, 3.75f, 3.75f];
        for (var i = 0; i < times.Length; i++) Near(times[i], log[i].Item2, Frame);
        Assert.Equal(0f, logo.Alpha);
        Assert.Equal(0f, background.Alpha);
    }

    [Fact]
    public void Killing_a_sequence_early_raises_only_its_kill_callback_and_frees_its_tweens()
    {
        var box = Spawn();
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(box.TweenMoveX(10f, 1f))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Run(0.5f);
        // Only the sequence counts as active; the tween inside belongs to it and cannot be killed
        // through its target.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.Kill(box));
        sequence.Kill();
        Run(1f);
        Assert.Equal(["kill"], log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_jumps_a_sequence_to_its_end_and_goto_places_it_in_time()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        var completed = 0;
        var sequence = Tweens.Sequence()
            .Append(a.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(b.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => completed++);
        sequence.Goto(1.5f, andPlay: true);
        Assert.Equal((10f, 5f), (a.Position.X, MathF.Round(b.Position.X, 3)));
        sequence.Goto(0.5f);
        Assert.Equal((5f, 0f), (MathF.Round(a.Position.X, 3), b.Position.X));
        sequence.Complete();
        Assert.Equal((10f, 10f), (a.Position.X, b.Position.X));
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void A_looping_sequence_ends_when_an_object_it_moves_is_destroyed()
    {
        var barrier = Spawn("barrier");
        var calls = 0;
        Tweens.Sequence()
            .Append(barrier.TweenMoveX(5f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(-1);
        Run(1.1f);
        Assert.Equal(2, calls);
        EngineObject.Destroy(barrier.GameObject);
        Run(2f);
        Assert.Equal(2, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_puts_a_sequence_back_at_its_start_values_and_replays_its_callbacks()
    {
        var box = Spawn();
        var started = 0;
        // With auto-kill off the sequence outlives its end at 1 s, which Restart needs. The
        // callback sits at time 0 and fires once per run, twice in all.
        var sequence = Tweens.Sequence()
            .AppendCallback(() => started++)
            .Append(box.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        Run(1.5f);
        Assert.Equal(10f, box.Position.X);
        Assert.True(sequence.IsActive());
        sequence.Restart();
        Assert.Equal(0f, box.Position.X);
        Run(0.5f);
        Near(5f, box.Position.X);
        Assert.Equal(2, started);
    }

    [Fact]
    public void A_completion_callback_may_kill_everything_and_start_new_tweens()
    {
        var box = Spawn();
        var other = Spawn("other");
        other.TweenMoveY(10f, 5f);
        // The callback kills everything while tweens are being updated, and the tween it then
        // starts must survive. That one runs from 0.5 to 1 s, so it is still active at 0.75 s.
        box.TweenMoveX(10f, 0.5f).OnComplete(() =>
        {
            Tweens.KillAll();
            box.TweenMoveX(0f, 0.5f).SetEase(Ease.Linear);
        });
        Run(0.75f);
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(Tweens.IsTweening(box));
        Assert.False(Tweens.IsTweening(other));
        Run(0.5f);
        Assert.Equal(0f, box.Position.X);
    }

    [Fact]
    public void A_tween_in_a_sequence_reads_its_start_value_when_the_sequence_reaches_it()
    {
        var box = Spawn();
        var sequence = Tweens.Sequence()
            .Append(box.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(box.TweenMoveX(20f, 1f).SetEase(Ease.Linear));
        // The second tween starts from 10, where the first one left the box, so half-way it is at
        // 15. A start value read when it was built would give 10.
        Run(1.5f);
        Near(15f, box.Position.X);
        Near(1.5f, sequence.Elapsed());
        Near(1.5f, sequence.Elapsed(includeLoops: false));
    }
}
