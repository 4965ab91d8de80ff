/*
 * Drives iterators from one list that three phase methods scan in start order. Start and the
 * phases hand a routine to Advance, which steps it until BeginWait records what it waits for along
 * with the current frame, fixed-step and end-of-frame counts. A phase resumes a routine only when
 * its count has moved past the recorded one, which keeps a fresh wait out of the pass that created
 * it. Stopping and failing only mark a routine through Finish; Compact drops the marked ones after
 * a phase's scan, so the list never shrinks during a step.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs the world's routines. A routine runs at once up to its first yield when started, then resumes
/// in the phase its wait belongs to: frame waits after the frame steps, end-of-frame waits at the end
/// of the frame, physics waits after a physics step. A routine never resumes twice in one phase.
/// </summary>
internal sealed class CoroutineRunner(GameClock clock)
{
    private readonly List<Coroutine> _routines = [];
    /// <summary>
    /// Counts end-of-frame passes and serves as the stamp for end-of-frame waits, as the clock's
    /// counters do for the other two phases.
    /// </summary>
    private long _endOfFramePass;
    /// <summary>
    /// Set by Finish so that Compact can skip its scan when no routine has ended.
    /// </summary>
    private bool _hasFinished;

    /// <summary>
    /// Includes routines that have finished but are still listed until the next Compact.
    /// </summary>
    public int Count => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body, string? methodName)
    {
        var routine = new Coroutine(owner, body, methodName);
        // Listed before its first step, so a body that calls StopAll for its owner during that
        // step stops itself too. The routine returned may already be finished.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Coroutine routine) => Finish(routine);

    public void StopAll(Behaviour owner, string? methodName = null)
    {
        // A plain foreach works here because Finish marks the routine and leaves the list alone.
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner && (methodName is null || routine.MethodName == methodName)) Finish(routine);
        }
    }

    public void StopAllOn(GameObject gameObject)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner.GameObject == gameObject) Finish(routine);
        }
    }

    /// <summary>Moves the wake time of every routine waiting for game seconds by <paramref name="offset"/>, as when game time starts again.</summary>
    public void ShiftGameWaits(double offset)
    {
        // Real-time waits keep their wake time. Example: a wake time of 12.5 shifted by -12
        // becomes 0.5, so a clock restarted from 12 to 0 still has half a second to wait.
        foreach (var routine in _routines)
        {
            if (routine.Waiting == Coroutine.WaitKind.GameSeconds) routine.WakeTime += offset;
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time, a condition, another routine or a task.</summary>
    public void RunFramePhase()
    {
        // Indexed, with Count read again each turn, because a step may start routines that append
        // to the list; a foreach would throw. Those newcomers are reached in this pass but carry
        // the current frame's stamp, so they stay put.
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsFinished && IsFrameWaitOver(routine)) Advance(routine);
        }
        Compact();
    }

    public void RunEndOfFramePhase()
    {
        // Raised before the scan: a wait stamped 4 resumes in pass 5, and if it yields another
        // end-of-frame wait, that one is stamped 5 and holds until pass 6.
        _endOfFramePass++;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsFinished && routine.Waiting == Coroutine.WaitKind.EndOfFrame && routine.YieldEndOfFrame < _endOfFramePass)
                Advance(routine);
        }
        Compact();
    }

    public void RunFixedPhase()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsFinished && routine.Waiting == Coroutine.WaitKind.FixedStep && routine.YieldFixedStep < clock.FixedStepCount)
                Advance(routine);
        }
        Compact();
    }

    private bool IsFrameWaitOver(Coroutine routine)
    {
        // Applies to timed and condition waits as well, so even a wait of zero seconds lasts until
        // a later frame.
        if (routine.YieldFrame >= clock.FrameCount) return false;
        switch (routine.Waiting)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.GameSeconds:
                return clock.TimeAsDouble >= routine.WakeTime;
            case Coroutine.WaitKind.RealSeconds:
                return clock.UnscaledTimeAsDouble >= routine.WakeTime;
            case Coroutine.WaitKind.Instruction:
                try
                {
                    return !routine.Instruction!.KeepWaiting;
                }
                catch (Exception exception)
                {
                    // A condition that throws ends the whole routine, and the failure is reported
                    // through its owner; the other routines still get their turn.
                    routine.Owner.ReportStepFailure(exception, "routine wait");
                    Finish(routine);
                    return false;
                }
            case Coroutine.WaitKind.Routine:
                // A stopped or failed routine counts as finished too, so waiting on one does not
                // hang.
                return routine.AwaitedRoutine!.IsFinished;
            case Coroutine.WaitKind.Task:
                // Also true for a faulted or cancelled task; its exception is not rethrown here,
                // so the body has to inspect the task itself.
                return routine.AwaitedTask!.IsCompleted;
            default:
                return false;
        }
    }

    /// <summary>Steps the routine's innermost iterator until it yields a wait that is not yet over, or ends.</summary>
    private void Advance(Coroutine routine)
    {
        // Loops because entering or leaving a nested iterator takes no frame: only a yielded wait,
        // an end or a failure leaves the loop.
        while (!routine.IsFinished)
        {
            if (routine.Owner.IsDestroyed)
            {
                Finish(routine);
                return;
            }
            var current = routine.Innermost!;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception exception)
            {
                routine.Owner.ReportStepFailure(exception, routine.MethodName ?? "routine");
                // An exception in a nested iterator ends the whole routine; the iterators outside
                // it get no chance to catch it.
                Finish(routine);
                return;
            }
            if (!moved)
            {
                routine.Unnest();
                if (routine.Innermost is null) Finish(routine);
                continue;
            }
            // The body may have stopped its own routine during MoveNext; without this check a
            // finished routine would be given a new wait or iterator.
            if (routine.IsFinished) return;
            if (current.Current is IEnumerator nested)
            {
                routine.Nest(nested);
                continue;
            }
            BeginWait(routine, current.Current);
            return;
        }
    }

    private void BeginWait(Coroutine routine, object? yielded)
    {
        // All three stamps are taken whatever the wait, and the old targets cleared, so nothing
        // from the previous wait is kept alive.
        routine.YieldFrame = clock.FrameCount;
        routine.YieldFixedStep = clock.FixedStepCount;
        routine.YieldEndOfFrame = _endOfFramePass;
        routine.Instruction = null;
        routine.AwaitedRoutine = null;
        routine.AwaitedTask = null;
        switch (yielded)
        {
            case null:
                routine.Waiting = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds wait:
                routine.Waiting = Coroutine.WaitKind.GameSeconds;
                routine.WakeTime = clock.TimeAsDouble + wait.Seconds;
                break;
            case WaitForSecondsRealtime wait:
                routine.Waiting = Coroutine.WaitKind.RealSeconds;
                routine.WakeTime = clock.UnscaledTimeAsDouble + wait.Seconds;
                break;
            case WaitForEndOfFrame:
                routine.Waiting = Coroutine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                routine.Waiting = Coroutine.WaitKind.FixedStep;
                break;
            case Coroutine other:
                routine.Waiting = Coroutine.WaitKind.Routine;
                routine.AwaitedRoutine = other;
                break;
            case Task task:
                routine.Waiting = Coroutine.WaitKind.Task;
                routine.AwaitedTask = task;
                break;
            case IYieldInstruction instruction:
                routine.Waiting = Coroutine.WaitKind.Instruction;
                routine.Instruction = instruction;
                break;
            default:
                // Any other value waits one frame.
                routine.Waiting = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(Coroutine routine)
    {
        // Makes a repeated stop harmless.
        if (routine.IsFinished) return;
        routine.IsFinished = true;
        routine.ForgetIterators();
        _hasFinished = true;
    }

    private void Compact()
    {
        if (!_hasFinished) return;
        _routines.RemoveAll(r => r.IsFinished);
        _hasFinished = false;
    }
}
