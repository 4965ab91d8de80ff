namespace Engine;

/// <summary>
/// Turns a window's measured frame times into whole simulation steps of one fixed length, so the simulation advances
/// the same way whatever the display's rate: a slow frame takes several steps, a fast one may take none, and the time
/// left over waits for the next frame. A frame within a tenth of a step of a whole number of steps counts as exactly
/// that many, so a display refreshing at the step rate (or at a whole fraction of it) gets the same count every frame
/// instead of the 0, 1, 2 of timer jitter. After a stall the steps owed are cut to <paramref name="maxStepsPerFrame"/>
/// and the rest forgiven, so a slow frame cannot snowball. The first frame takes one step.
/// </summary>
public sealed class StepPacer(float stepSeconds, int maxStepsPerFrame = 8)
{
    private const float SnapMargin = 0.1f;

    private double _owed;
    private bool _started;

    public float StepSeconds => stepSeconds;

    /// <summary>The steps to take for a frame that lasted <paramref name="frameSeconds"/>.</summary>
    public int StepsFor(float frameSeconds)
    {
        if (!_started)
        {
            _started = true;
            return 1;
        }
        var inSteps = Math.Max(0f, frameSeconds) / stepSeconds;
        var nearest = MathF.Round(inSteps);
        var counted = nearest >= 1f && MathF.Abs(inSteps - nearest) < SnapMargin ? nearest * (double)stepSeconds : Math.Max(0f, frameSeconds);
        _owed += Math.Min(counted, maxStepsPerFrame * (double)stepSeconds);
        var steps = (int)Math.Floor(_owed / stepSeconds + 1e-6);
        if (steps >= maxStepsPerFrame)
        {
            _owed = 0;
            return maxStepsPerFrame;
        }
        _owed = Math.Max(0, _owed - steps * (double)stepSeconds);
        return steps;
    }
}
