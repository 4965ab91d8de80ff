namespace Engine;

/// <summary>
/// The frames after the current one as the world's clock will run them, each as long as the current frame and none
/// stalled: the game time each frame starts at and how many physics steps it takes, by the clock's own rule. What
/// plays a moment of the world ahead of time (a forecast) walks it to learn when its steps and its timers fall.
/// </summary>
public struct ClockAhead
{
    private readonly float _frameSeconds;
    private readonly float _stepSeconds;
    private readonly int _maxSteps;
    private double _owed;

    internal ClockAhead(double time, double owed, float frameSeconds, float stepSeconds, int maxSteps)
    {
        Time = time;
        _owed = owed;
        _frameSeconds = frameSeconds;
        _stepSeconds = stepSeconds;
        _maxSteps = maxSteps;
    }

    /// <summary>Game time of the frame reached last (of the current frame before the first <see cref="NextFrame"/>).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of each frame ahead.</summary>
    public readonly float FrameSeconds => _frameSeconds;

    /// <summary>Seconds of one physics step.</summary>
    public readonly float StepSeconds => _stepSeconds;

    /// <summary>False when game time stands still (a time scale of 0): the frames ahead take no steps and never reach a timer.</summary>
    public readonly bool Moves => _frameSeconds > 0f;

    /// <summary>Moves on to the next frame; gives the physics steps it takes.</summary>
    public int NextFrame()
    {
        Time += _frameSeconds;
        _owed += _frameSeconds;
        var steps = 0;
        while (GameClock.StepDue(_owed, _stepSeconds))
        {
            if (steps >= _maxSteps)
            {
                _owed = 0;
                break;
            }
            _owed -= _stepSeconds;
            steps++;
        }
        return steps;
    }
}
