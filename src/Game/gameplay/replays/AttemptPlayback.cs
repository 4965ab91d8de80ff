using System.Numerics;
using Engine;
using Replays;

namespace RopeDelivery;

/// <summary>
/// Plays a recorded attempt's inputs back into a world, step by step, at the same points of each frame the recorder
/// took them: the time scale and the screen before the clocks advance, the pointer as the frame's input (with what a
/// user interface did with it, since the checking world has none that takes the pointer), the play gate before the
/// components' frame steps. Step 0 is the spawn's step; <see cref="Tick"/> counts the steps played.
/// </summary>
internal sealed class AttemptPlayback(Replay replay) : IInputSource, IFrameTap
{
    private readonly IReadOnlyList<ReplayEvent> _events = replay.Events;
    private int _next;
    private bool _held;
    private Vector2 _pointer;
    private bool _edgesGiven;
    private bool _wentDown;
    private bool _wentUp;
    private bool _interfaceHasPointer;

    /// <summary>The step being played (0 is the spawn's).</summary>
    public int Tick { get; private set; } = -1;

    /// <summary>
    /// The first input a real window could not have given, or null: a pointer outside the window it was recorded in, a
    /// value outside its kind's range, a start condition after the start, or an unknown kind.
    /// </summary>
    public static string? FindImpossibleInput(Replay replay)
    {
        var (width, height) = (replay.Header.ScreenWidth, replay.Header.ScreenHeight);
        foreach (var input in replay.Events)
        {
            switch ((AttemptInput)input.Kind)
            {
                case AttemptInput.PointerDown or AttemptInput.PointerUp or AttemptInput.PointerMove:
                    if (input.X < 0f || input.Y < 0f || input.X > width || input.Y > height) return $"An input at step {input.Tick} lies outside the window.";
                    break;
                case AttemptInput.PointerEdges or AttemptInput.InterfaceHasPointer or AttemptInput.PlayGate:
                    if (!IsSwitch(input.X) || !IsSwitch(input.Y)) return $"An input at step {input.Tick} is neither on nor off.";
                    break;
                case AttemptInput.TimeScale:
                    if (input.X is < 0f or > 1f) return $"A time scale at step {input.Tick} is outside what the game sets.";
                    break;
                case AttemptInput.Screen:
                    if (input.X < 1f || input.Y < 1f || input.X > ReplayLimits.MaxScreenSide || input.Y > ReplayLimits.MaxScreenSide ||
                        input.X != MathF.Floor(input.X) || input.Y != MathF.Floor(input.Y))
                        return $"A window size at step {input.Tick} is not one a window can have.";
                    (width, height) = ((int)input.X, (int)input.Y);
                    break;
                case AttemptInput.PreviousBoxModel:
                    if (input.Tick != 0 || input.X != MathF.Floor(input.X) || input.X is < 0f or >= LevelSpawner.BoxModelCount)
                        return "The box model the level before drew is not one the game has.";
                    break;
                case AttemptInput.IntroSkipped:
                    if (input.Tick != 0 || input.X != 1f) return "The skipped intro is claimed after the level's start.";
                    break;
                default:
                    return $"An input at step {input.Tick} is of a kind the game does not record.";
            }
        }
        return null;
    }

    private static bool IsSwitch(float value) => value is 0f or 1f;

    /// <summary>The start conditions of the recording (at step 0).</summary>
    public static (int PreviousBoxModel, bool IntroSkipped) StartConditions(Replay replay)
    {
        var previous = -1;
        var skipped = false;
        foreach (var input in replay.Events)
        {
            if (input.Tick != 0) break;
            if (input.Kind == (byte)AttemptInput.PreviousBoxModel) previous = (int)input.X;
            if (input.Kind == (byte)AttemptInput.IntroSkipped) skipped = true;
        }
        return (previous, skipped);
    }

    void IFrameTap.FrameStarting(World world)
    {
        Tick++;
        _edgesGiven = false;
        // Everything of this step but the play gate is taken now; the gate waits for the components' steps.
        while (_next < _events.Count && _events[_next].Tick == Tick && _events[_next].Kind != (byte)AttemptInput.PlayGate)
        {
            var input = _events[_next++];
            switch ((AttemptInput)input.Kind)
            {
                case AttemptInput.PointerDown:
                    (_held, _pointer) = (true, new Vector2(input.X, input.Y));
                    break;
                case AttemptInput.PointerUp:
                    (_held, _pointer) = (false, new Vector2(input.X, input.Y));
                    break;
                case AttemptInput.PointerMove:
                    _pointer = new Vector2(input.X, input.Y);
                    break;
                case AttemptInput.PointerEdges:
                    (_edgesGiven, _wentDown, _wentUp) = (true, input.X == 1f, input.Y == 1f);
                    break;
                case AttemptInput.InterfaceHasPointer:
                    _interfaceHasPointer = input.X == 1f;
                    break;
                case AttemptInput.TimeScale:
                    world.Clock.TimeScale = input.X;
                    break;
                case AttemptInput.Screen:
                    world.SetScreenSize((int)input.X, (int)input.Y);
                    break;
            }
        }
    }

    public void Poll(InputFrame frame)
    {
        frame.SetPointer(_pointer, _held);
        if (_edgesGiven)
        {
            frame.PointerWentDown = _wentDown;
            frame.PointerWentUp = _wentUp;
        }
        frame.UserInterfaceTakesPointer = false;
        frame.UserInterfaceHasPointer = _interfaceHasPointer;
    }

    void IFrameTap.StepsStarting(World world)
    {
        while (_next < _events.Count && _events[_next].Tick == Tick && _events[_next].Kind == (byte)AttemptInput.PlayGate)
        {
            if (UIController.Instance is { } gate) gate.CanPlay = _events[_next].X == 1f;
            _next++;
        }
    }

    void IFrameTap.FrameEnded(World world) { }
}
