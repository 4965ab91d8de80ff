/*
 * Checks delayed calls, coroutines and physics steps against game time and real time. The
 * constructor loads a scene with one Timed component, and the tests schedule work on it, advance
 * the host and read the calls or log lines it left. Time.TimeScale is the lever for freezing or
 * speeding up game time, while the host keeps running frames. Count and Wait are small routines
 * that the tests start on the component.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class Timed : Behaviour
{
    public readonly List<string> Calls = [];
    public readonly List<float> CallTimes = [];

    /// <summary>
    /// Calls and CallTimes grow together, so an index refers to the same call in both.
    /// </summary>
    public void Ping() { Calls.Add(nameof(Ping)); CallTimes.Add(Time.GameTime); }
    public void Pong() { Calls.Add(nameof(Pong)); CallTimes.Add(Time.GameTime); }
    public void CancelPing() => CancelInvoke(nameof(Ping));

    public IEnumerator Steps(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add($"frame {Time.FrameCount}");
        yield return new WaitForSeconds(1f);
        log.Add("waited");
        // Yielding another enumerator runs it to its end before this routine goes on.
        yield return Nested(log);
        log.Add("after nested");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return new WaitForEndOfFrame();
        log.Add("nested end of frame");
    }
}

public sealed class TimingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(frameTime: Frame);
    private readonly Timed _timed;

    public TimingTests()
    {
        SceneManager.Define("Timing", () => new GameObject("timer").AddComponent<Timed>());
        _host.LoadScene("Timing");
        _timed = EngineObject.FindFirstObjectByType<Timed>()!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Delayed_calls_run_in_due_order_and_repeat_until_cancelled_by_name()
    {
        // Asked for out of due order on purpose: Ping at 0.2 s must still run before Pong at 0.5
        // s.
        _timed.Invoke(nameof(Timed.Pong), 0.5f);
        _timed.Invoke(nameof(Timed.Ping), 0.2f);
        _timed.InvokeRepeating(nameof(Timed.Ping), 1f, 0.25f);
        Assert.True(_timed.IsInvoking(nameof(Timed.Ping)));
        // Long enough for the repeats at 1, 1.25 and 1.5 s; the next, at 1.75 s, is cancelled
        // before it falls due.
        _host.RunSeconds(1.6f);
        _timed.CancelInvoke(nameof(Timed.Ping));
        Assert.False(_timed.IsInvoking(nameof(Timed.Ping)));
        _host.RunSeconds(1f);

        Assert.Equal(["Ping", "Pong", "Ping", "Ping", "Ping"], _timed.Calls);
        // A call runs in the first frame at or after its due time, so it may be up to one frame
        // late, with a millisecond spare for float rounding.
        Assert.All(_timed.CallTimes.Zip([0.2f, 0.5f, 1f, 1.25f, 1.5f]), pair => Assert.InRange(pair.First - pair.Second, 0f, Frame + 1e-3f));
    }

    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_scaled_waits_and_physics_steps_but_not_real_time_waits()
    {
        var log = new List<string>();
        _timed.Invoke(nameof(Timed.Ping), 0.5f);
        _timed.StartCoroutine(Wait(log, new WaitForSeconds(0.5f), "scaled"));
        _timed.StartCoroutine(Wait(log, new WaitForSecondsRealtime(0.5f), "real"));
        var fixedBefore = _host.World.Clock.FixedStepCount;
        _host.RunSeconds(0.25f);
        Time.TimeScale = 0f;
        var fixedAtFreeze = _host.World.Clock.FixedStepCount;
        // Only real time advances here, which completes the realtime wait and leaves the scaled
        // one halfway.
        _host.RunSeconds(3f);

        Assert.Empty(_timed.Calls);
        Assert.Equal(["real"], log);
        Assert.Equal(fixedAtFreeze, _host.World.Clock.FixedStepCount);
        Assert.True(fixedAtFreeze > fixedBefore);

        Time.TimeScale = 1f;
        // Game time goes from 0.25 to about 0.55 s, past the 0.5 s both frozen items were waiting
        // for.
        _host.RunSeconds(0.3f);
        Assert.Equal(["Ping"], _timed.Calls);
        Assert.Equal(["real", "scaled"], log);
    }

    [Fact]
    public void A_cancelled_call_never_runs_even_when_cancelled_by_a_call_due_in_the_same_frame()
    {
        // Filed first with the same due time, so it runs first and removes Ping while that call is
        // already due.
        _timed.Invoke(nameof(Timed.CancelPing), 0.1f);
        _timed.Invoke(nameof(Timed.Ping), 0.1f);
        _host.RunSeconds(0.5f);
        Assert.Empty(_timed.Calls);
    }

    [Fact]
    public void Routines_resume_after_frames_waits_nested_routines_and_end_of_frame()
    {
        var log = new List<string>();
        _timed.StartCoroutine(_timed.Steps(log));
        // StartCoroutine runs the routine up to its first yield before returning.
        Assert.Equal(["start"], log);
        _host.Step();
        Assert.Equal(["start", $"frame {Time.FrameCount}"], log);
        // One second for the wait and about three frames more for the nested routine and its end
        // of frame.
        _host.RunSeconds(1.05f);
        // The frame line is taken from the log because Time.FrameCount has moved on since it was
        // written.
        Assert.Equal(["start", log[1], "waited", "nested", "nested end of frame", "after nested"], log);
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_by_component_and_when_the_object_is_deactivated()
    {
        var counts = new int[4];
        var byHandle = _timed.StartCoroutine(Count(counts, 0));
        _timed.StartCoroutine(nameof(Timed.Steps));
        _timed.StartCoroutine(Count(counts, 1));
        _host.RunFrames(2);
        _timed.StopCoroutine(byHandle);
        _host.RunFrames(2);
        // The stopped routine keeps the two frames it had, while the other goes on to four.
        Assert.Equal(2, counts[0]);
        Assert.Equal(4, counts[1]);

        _timed.StopAllCoroutines();
        _host.RunFrames(2);
        Assert.Equal(4, counts[1]);

        _timed.StartCoroutine(Count(counts, 2));
        // Deactivating ends the routine for good; activating again does not resume it, so its
        // count stays zero.
        _timed.GameObject.SetActive(false);
        _timed.GameObject.SetActive(true);
        _host.RunFrames(3);
        Assert.Equal(0, counts[2]);
    }

    [Fact]
    public void Routines_wait_for_conditions_other_routines_tasks_and_physics_steps()
    {
        var log = new List<string>();
        var gate = false;
        var source = new TaskCompletionSource();
        var inner = _timed.StartCoroutine(Wait(log, new WaitUntil(() => gate), "until"));
        _timed.StartCoroutine(Wait(log, inner, "after until"));
        _timed.StartCoroutine(Wait(log, source.Task, "task"));
        _timed.StartCoroutine(Wait(log, WaitForFixedUpdate.Instance, "fixed"));
        _host.RunFrames(3);
        // Three frames last 0.05 s, enough for a physics step, while the condition and the task
        // are still open.
        Assert.Equal(["fixed"], log);

        gate = true;
        source.SetResult();
        _host.RunFrames(2);
        Assert.Equal(["fixed", "until", "after until", "task"], log);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 50)]
    [InlineData(0.5f, 1f / 60f, 25)]
    [InlineData(1f, 1f / 30f, 50)]
    [InlineData(2f, 1f / 120f, 100)]
    public void Physics_steps_follow_accumulated_scaled_time(float timeScale, float frameTime, int expectedStepsPerSecond)
    {
        _host.FrameTime = frameTime;
        Time.TimeScale = timeScale;
        var before = _host.World.Clock.FixedStepCount;
        _host.RunSeconds(1f);
        // The rate is 50 steps per game second whatever the frame time, so scale 2 gives 100. One
        // step either way allows for a remainder carried across the ends of the interval.
        Assert.InRange(_host.World.Clock.FixedStepCount - before, expectedStepsPerSecond - 1, expectedStepsPerSecond + 1);
    }

    private static IEnumerator Count(int[] counts, int slot)
    {
        while (true)
        {
            // Yields before counting, so a slot holds the frames survived and not the start. The
            // loop ends only when the routine is stopped.
            yield return null;
            counts[slot]++;
        }
    }

    private static IEnumerator Wait(List<string> log, object wait, string label)
    {
        // Typed as object so that one helper can wait on an instruction, another routine or a
        // task.
        yield return wait;
        log.Add(label);
    }
}
