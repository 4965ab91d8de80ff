using System.Collections;

namespace Engine;

/// <summary>
/// A step-wise routine started by a component: an iterator that yields what it waits for
/// (null for the next frame, a wait, another routine, an asynchronous operation or a task).
/// </summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Instruction, Routine, Task }

    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        Stack.Push(body);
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
}
