using Engine;

namespace VelmoraSDKSlim;

/// <summary>Places a component class in the engine's step order; lower numbers run their steps earlier.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : StepOrderAttribute
{
    public int ExecutionOrder;

    public ExecutionOrderAttribute(int i_ExecutionOrder) : base(i_ExecutionOrder)
    {
        ExecutionOrder = i_ExecutionOrder;
    }
}

/// <summary>The step-order numbers of the framework's managers.</summary>
public class eExecutionOrderBase
{
    public const int InputManager = -75;
    public const int GameManager = -70;
    public const int MenuManager = -60;
    public const int MenuScreenRef = -55;
    public const int SoundManager = -50;
    public const int Animator = -10;
    public const int CameraBehaviour = 100;
}

public class eExecutionOrder : eExecutionOrderBase;
