using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Keeps the window's frames at one rate and measures them. Where the display paces presented frames itself (vertical
/// sync on a hardware renderer), a presented frame waits for nothing more; elsewhere (a software renderer, a virtual
/// display, a rate asked for) each frame waits for a deadline one period after the last, so a late frame does not
/// make the next one early and the frames keep the rate on average. A frame that presented nothing (its picture was
/// already on screen) always waits for its deadline, since no swap held it back. A rate of zero paces nothing
/// (benchmarking).
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private readonly bool _displayPaces;
    private long _lastStart;
    private long _deadline;

    /// <param name="framesPerSecond">The rate to keep; 0 for none.</param>
    /// <param name="displayPaces">The display holds each presented frame back until its refresh.</param>
    public FramePacer(double framesPerSecond, bool displayPaces)
    {
        _period = framesPerSecond > 0 ? (long)(Stopwatch.Frequency / framesPerSecond) : 0;
        _displayPaces = displayPaces;
    }

    /// <summary>Seconds from the start of the frame before to the start of this one; 0 for the first frame.</summary>
    public float FrameSeconds { get; private set; }

    public void StartFrame()
    {
        var now = Stopwatch.GetTimestamp();
        FrameSeconds = _lastStart == 0 ? 0f : (float)((now - _lastStart) / (double)Stopwatch.Frequency);
        _lastStart = now;
    }

    /// <summary>Waits, at the end of a frame, for as long as the rate calls for.</summary>
    public void EndFrame(bool presented)
    {
        if (_period == 0 || (presented && _displayPaces))
        {
            _deadline = 0;
            return;
        }
        var now = Stopwatch.GetTimestamp();
        // A period on from the last deadline; after a stall (or a frame the display paced) one on from this frame's start.
        _deadline = _deadline == 0 || now - _deadline > _period ? _lastStart + _period : _deadline + _period;
        var wait = _deadline - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
    }
}
