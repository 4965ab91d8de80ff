using System.Collections;

namespace Engine;

/// <summary>
/// A step-wise routine started by a component: an iterator that yields what it waits for
/// (null for the next frame, a wait, another routine, an asynchronous operation or a task).
/// </summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Instruction, Routine, Task }

    // The innermost iterator that runs, and the ones it was yielded from: most routines never nest, and then
    // starting one allocates no stack.
    private IEnumerator? _innermost;
    private Stack<IEnumerator>? _outer;

    internal Coroutine(Behaviour owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        _innermost = body;
    }

    public Behaviour Owner { get; }

    /// <summary>The method name when the routine was started by name.</summary>
    public string? MethodName { get; }

    public bool IsRunning => !IsFinished;

    public bool IsFinished { get; internal set; }

    internal WaitKind Waiting { get; set; }
    internal double WakeTime { get; set; }
    internal int YieldFrame { get; set; }
    internal long YieldFixedStep { get; set; }
    internal long YieldEndOfFrame { get; set; }
    internal IYieldInstruction? Instruction { get; set; }
    internal Coroutine? AwaitedRoutine { get; set; }
    internal Task? AwaitedTask { get; set; }

    /// <summary>The iterator that runs now; null once every iterator has ended.</summary>
    internal IEnumerator? Innermost => _innermost;

    /// <summary>Runs <paramref name="nested"/> until it ends, then goes on with the iterator that yielded it.</summary>
    internal void Nest(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(_innermost!);
        _innermost = nested;
    }

    /// <summary>The innermost iterator ended: back to the one that yielded it, if any.</summary>
    internal void Unnest() => _innermost = _outer is { Count: > 0 } ? _outer.Pop() : null;

    internal void ForgetIterators()
    {
        _innermost = null;
        _outer?.Clear();
    }
}
