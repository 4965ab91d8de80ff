/*
 * Checks single tweens through their whole life: easing, loops, delays, killing, completing,
 * jumping and pooled reuse. Tests create tweens through Tweens.To or the Transform methods,
 * advance the world with Run and read the value or position that was written. ValueTo ties a
 * linear tween to the _value field, which starts at 0 in each test because xUnit creates a new
 * instance. Tweens is static, but its active tweens and default ease last only until the next
 * world, so tests do not affect each other through them.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class TweenerTests : TweenFixture
{
    private float _value;

    private Tween ValueTo(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_reaches_its_end_fires_OnComplete_once_and_is_killed()
    {
        var completed = 0;
        var killed = 0;
        var tween = ValueTo(10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Run(0.5f);
        Near(5f, _value);
        Assert.True(tween.IsPlaying());
        Run(0.6f);
        Assert.Equal(10f, _value);
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_quadratic_out_and_can_be_changed_until_the_next_world()
    {
        Tweens.To(() => _value, v => _value = v, 1f, 1f);
        // Half-way, OutQuad gives 1 - 0.5² = 0.75, and InQuad further down gives 0.5² = 0.25.
        Run(0.5f);
        Near(0.75f, _value);

        Tweens.KillAll();
        Tweens.DefaultEase = Ease.InQuad;
        _value = 0f;
        Tweens.To(() => _value, v => _value = v, 1f, 1f);
        Run(0.5f);
        Near(0.25f, _value);

        // Creating a new world puts the default ease back to OutQuad and leaves no earlier tween
        // active.
        using var next = new HeadlessHost();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Incremental adds the 10 units again in each loop, so 1.5 s gives 10 + 5 = 15 and three loops
    /// end at 30. Yoyo ends at 0 after two loops and at 10 after three.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> Loops() => new()
    {
        // loop type, loops, seconds played, value expected (0 to 10 over 1 s, linear)
        { LoopType.Restart, 3, 1.5f, 5f },
        { LoopType.Restart, 3, 5f, 10f },
        { LoopType.Yoyo, 2, 1.25f, 7.5f },
        { LoopType.Yoyo, 2, 3f, 0f },
        { LoopType.Yoyo, 3, 5f, 10f },
        { LoopType.Incremental, 3, 1.5f, 15f },
        { LoopType.Incremental, 3, 5f, 30f },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_restart_turn_back_or_add_the_change_each_loop(LoopType type, int loops, float seconds, float expected)
    {
        var steps = 0;
        var tween = ValueTo(10f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++);
        Run(seconds);
        Near(expected, _value);
        // The cast to int drops the unfinished loop, and Min caps the count once the loops are
        // done: 1.25 s gives 1, and 5 s with three loops gives 3.
        var done = Math.Min(loops, (int)seconds);
        Assert.Equal(done, steps);
        if (seconds < loops) Assert.Equal(done, tween.CompletedLoops());
        Assert.Equal(seconds < loops, tween.IsActive());
    }

    [Fact]
    public void Endless_loops_never_complete_and_have_infinite_duration()
    {
        var completed = false;
        var tween = ValueTo(10f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // Loops of 0.5 s fit 20 times into 10.25 s; the next one runs forwards and is half-way,
        // hence 5.
        Run(10.25f);
        Near(5f, _value);
        Assert.Equal(20, tween.CompletedLoops());
        Assert.True(float.IsPositiveInfinity(tween.Duration()));
        Assert.Equal(0.5f, tween.Duration(includeLoops: false));
        tween.Complete();
        Assert.True(tween.IsActive());
        Assert.False(completed);
    }

    [Fact]
    public void Kill_leaves_the_value_and_fires_only_OnKill_while_kill_with_complete_jumps_to_the_end_first()
    {
        var events = new List<string>();
        var a = ValueTo(10f, 1f).OnComplete(() => events.Add("a-complete")).OnKill(() => events.Add("a-kill"));
        var b = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => events.Add("b-complete")).OnKill(() => events.Add("b-kill"));
        Run(0.5f);
        a.Kill();
        // This call raises OnComplete first and OnKill second, while the plain kill above raises
        // only its OnKill and leaves the value at 5.
        b.Kill(complete: true);
        Near(5f, _value);
        Run(1f);
        Near(5f, _value);
        Assert.Equal(["a-kill", "b-complete", "b-kill"], events);
    }

    [Fact]
    public void Kill_all_without_completing_leaves_every_value_where_it_is()
    {
        var box = Spawn();
        var completed = 0;
        box.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        ValueTo(10f, 2f).OnComplete(() => completed++);
        Run(0.5f);
        Assert.Equal(2, Tweens.KillAll());
        Run(1f);
        Near(5f, box.Position.X);
        Near(2.5f, _value);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_and_complete_by_target_or_id_touch_only_the_matching_tweens()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        a.TweenMoveX(10f, 1f);
        a.TweenMoveY(10f, 1f);
        b.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        ValueTo(10f, 1f).SetId("panel");
        Run(0.5f);
        Assert.True(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening("panel"));

        // Complete returns how many tweens it ended: both of a's, which puts it exactly at 10 on
        // two axes. The tween of b runs on.
        Assert.Equal(2, Tweens.Complete(a));
        Assert.Equal(new Vector3(10f, 10f, 0f), a.Position);
        Assert.Equal(1, Tweens.Kill("panel"));
        Assert.Equal(0, Tweens.Kill("nothing"));
        Assert.False(Tweens.IsTweening(a));
        Assert.False(Tweens.IsTweening("panel"));
        Assert.True(Tweens.IsTweening(b));
        Run(0.1f);
        Assert.Equal(1, Tweens.ActiveCount);
        Near(6f, b.Position.X);
    }

    [Fact]
    public void Goto_with_play_jumps_and_keeps_playing_and_without_it_pauses()
    {
        var playing = ValueTo(10f, 2f);
        playing.Goto(1f, andPlay: true);
        Near(5f, _value);
        Run(0.5f);
        Near(7.5f, _value);
        Assert.True(playing.IsPlaying());

        var other = 0f;
        var paused = Tweens.To(() => other, v => other = v, 10f, 2f).SetEase(Ease.Linear);
        // Without andPlay, Goto pauses at 1 of 2 s, so the value stays at 5 until Play.
        paused.Goto(1f);
        Run(0.5f);
        Near(5f, other);
        Assert.False(paused.IsPlaying());
        paused.Play();
        Run(0.5f);
        Near(7.5f, other);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        var box = Spawn();
        var unscaled = 0f;
        box.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow unscaled time, so it reaches 7.5 after 0.75 s
        // while the box stands still at 2.5.
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Run(0.25f);
        Time.TimeScale = 0f;
        Run(0.5f);
        Near(2.5f, box.Position.X);
        Near(7.5f, unscaled);
        Time.TimeScale = 1f;
        Run(0.25f);
        Near(5f, box.Position.X);
    }

    [Fact]
    public void A_delay_waits_before_start_values_are_read()
    {
        var box = Spawn();
        box.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(0.25f);
        // The box is moved during the delay, so the tween must start from 6, not 0. Half a second
        // after the delay it is at 6 + (10 - 6) / 2 = 8.
        box.Position = new Vector3(6f, 0f, 0f);
        Run(0.25f);
        Near(6f, box.Position.X);
        Run(0.5f);
        Near(8f, box.Position.X);
    }

    [Fact]
    public void Relative_mode_adds_the_end_to_the_start_and_snapping_rounds()
    {
        var box = Spawn(position: new Vector3(1f, 2f, 3f));
        // The end counts from the start: (1 + 10, 2 + 0, 3 - 2) gives (11, 2, 1).
        box.TweenMove(new Vector3(10f, 0f, -2f), 1f).SetRelative().SetEase(Ease.Linear);
        var snapped = 0f;
        Tweens.To(() => snapped, v => snapped = v, 10f, 1f).SetEase(Ease.Linear).SetSnapping(true);
        // At 0.35 s the raw value is about 3.5, which snapping turns into 4.
        Run(0.35f);
        Assert.Equal(4f, snapped);
        Run(0.65f);
        Near(new Vector3(11f, 2f, 1f), box.Position);
        Assert.Equal(10f, snapped);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Punches_swing_about_the_start_and_end_exactly_on_it(int kind)
    {
        var box = Spawn(position: new Vector3(1f, 2f, 3f));
        box.LocalScale = new Vector3(2f);
        box.LocalRotation = MathUtil.FromEuler(0f, 30f, 0f);
        var startPosition = box.LocalPosition;
        var startScale = box.LocalScale;
        var startRotation = box.LocalRotation;
        var punch = new Vector3(0f, 10f, 5f);
        _ = kind switch
        {
            0 => box.TweenPunchPosition(punch, 1f),
            1 => box.TweenPunchScale(punch, 1f),
            _ => box.TweenPunchRotation(punch, 1f, vibrato: 5, elasticity: 0.5f),
        };
        var furthest = 0f;
        // The swing is measured for 59 frames, just short of the end at frame 60; the 0.1 s after
        // the loop goes past it. Position and scale must then match the start exactly, not nearly.
        for (var i = 0; i < 59; i++)
        {
            Host.Step();
            furthest = Math.Max(furthest, kind switch
            {
                0 => Vector3.Distance(startPosition, box.LocalPosition),
                1 => Vector3.Distance(startScale, box.LocalScale),
                _ => MathUtil.Angle(startRotation, box.LocalRotation),
            });
        }
        Run(0.1f);
        Assert.True(furthest > 1f, $"furthest swing {furthest}");
        Assert.Equal(startPosition, box.LocalPosition);
        Assert.Equal(startScale, box.LocalScale);
        Assert.True(MathUtil.Angle(startRotation, box.LocalRotation) < 1e-2f);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_to_a_reused_tween_is_inert()
    {
        var first = ValueTo(10f, 0.1f);
        // The handle is taken while the tween is alive. The ended tween object is later handed out
        // again for a new tween, so the handle must recognise that the one it stood for is gone.
        var handle = first.Handle;
        Run(0.2f);
        Assert.False(handle.IsActive());

        var other = 0f;
        var second = Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        handle.Kill();
        handle.Complete();
        handle.Pause();
        Assert.False(handle.IsActive());
        Assert.Null(handle.Tween);
        Run(0.5f);
        Near(5f, other);
        Assert.True(second.Handle.IsPlaying());
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly_at_the_next_update()
    {
        var box = Spawn();
        var completed = false;
        box.TweenMoveX(10f, 1f).OnComplete(() => completed = true);
        Run(0.2f);
        EngineObject.Destroy(box.GameObject);
        Host.Step();
        Host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.Kill(box));
        Assert.False(completed);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_ends_its_tween_without_stopping_the_others()
    {
        var box = Spawn();
        // A setter that throws ends this tween alone; the box tween created after it still reaches
        // 5.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        box.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(1, Tweens.ActiveCount);
        Near(5f, box.Position.X);
    }

    [Fact]
    public void Rotate_by_adds_whole_turns_about_local_axes_and_look_at_faces_the_point()
    {
        var spinner = Spawn();
        // A full turn ends where it began, so blending between the two rotations would not move at
        // all; the angle itself has to be counted. 1.25 s gives 450 degrees, which reads as 90
        // again.
        spinner.TweenRotateBy(new Vector3(0f, 0f, 360f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Run(0.25f);
        Near(90f, MathUtil.Angle(Quaternion.Identity, spinner.LocalRotation), 0.5f);
        Run(1f);
        Near(90f, MathUtil.Angle(Quaternion.Identity, spinner.LocalRotation), 0.5f);

        var looker = Spawn(position: new Vector3(0f, 0f, 0f));
        looker.TweenLookAt(new Vector3(5f, 0f, 0f), 0.5f);
        Run(0.6f);
        // The point lies on the x axis from the origin, so facing it means Forward equals UnitX.
        Near(Vector3.UnitX, looker.Forward);
    }
}
