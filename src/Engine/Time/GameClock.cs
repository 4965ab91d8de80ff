namespace Engine;

/// <summary>
/// The world's clocks. Game time advances by the frame time multiplied by the time scale; physics
/// steps of a fixed length are taken from the accumulated game time; unscaled time ignores the scale.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _fixedAccumulator;

    /// <summary>Game time at the start of the current frame (or of the current physics step).</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled frame time, or the fixed step length while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be longer than zero.");
    }

    public double FixedTimeAsDouble { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>0 freezes game time, physics steps, delayed calls and scaled waits; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite value of zero or more.");
    }

    /// <summary>Longest frame time that counts; longer frames (a stall, a breakpoint) are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame may take, so a slow frame cannot snowball.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; private set; }

    /// <summary>Number of physics steps taken since the start.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>
    /// When above 0, every frame counts as this long whatever the host measured, so a run in a window
    /// replays exactly what a headless run with this frame time did (a slow window plays in slow motion).
    /// </summary>
    public float CaptureDeltaTime { get; set; }

    /// <summary>Frames per second the host should aim for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float unscaledDelta)
    {
        var clamped = CaptureDeltaTime > 0f ? CaptureDeltaTime : Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        UnscaledTimeAsDouble += clamped;
        FrameDeltaTime = clamped * _timeScale;
        TimeAsDouble += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>Takes the next physics step from the accumulated time, if one is due.</summary>
    internal bool TryBeginFixedStep(int stepsTakenThisFrame)
    {
        if (!StepDue(_fixedAccumulator, _fixedDeltaTime)) return false;
        if (stepsTakenThisFrame >= MaximumFixedStepsPerFrame)
        {
            _fixedAccumulator = 0;
            return false;
        }
        _fixedAccumulator -= _fixedDeltaTime;
        FixedTimeAsDouble += _fixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    /// <summary>Whether <paramref name="owed"/> seconds of game time not yet stepped make a physics step of <paramref name="stepSeconds"/> due.</summary>
    internal static bool StepDue(double owed, float stepSeconds) => owed + 1e-9 >= stepSeconds;

    /// <summary>The frames after this one as they will run if each is as long as this one.</summary>
    public ClockAhead Ahead() => new(TimeAsDouble, _fixedAccumulator, FrameDeltaTime, _fixedDeltaTime, MaximumFixedStepsPerFrame);

    /// <summary>
    /// Game time and physics time start again from zero, with no part of a physics step carried over; returns the game
    /// time there was, for the timers set on it to move with it. Frame counts and unscaled time go on.
    /// </summary>
    internal double RestartGameTime()
    {
        var before = TimeAsDouble;
        TimeAsDouble = 0;
        FixedTimeAsDouble = 0;
        _fixedAccumulator = 0;
        return before;
    }
}
