using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Keeps the window's frames at one rate and measures them. Where the display paces presented frames itself (vertical
/// sync on a hardware renderer), a presented frame waits for nothing more, unless the frames are seen to come much
/// faster than the rate anyway (a driver told to ignore vertical sync): then, and everywhere else (a software
/// renderer, a virtual display, a rate asked for), each frame waits for a deadline one period after the last, so a late
/// frame does not make the next one early and the frames keep the rate on average. A frame that presented nothing
/// (its picture was already on screen) always waits for its deadline, since no swap held it back. A rate of zero paces
/// nothing (benchmarking).
/// </summary>
internal sealed class FramePacer
{
    // Presented frames this much shorter than the period, this many times in a row, mean the display does not pace them.
    private const double FastShare = 0.7;
    private const int FastFramesToCap = 30;

    private readonly long _period;
    private readonly Func<long> _clock;
    private readonly Action<TimeSpan> _sleep;
    private bool _displayPaces;
    private int _fastFrames;
    private long _lastStart;
    private long _deadline;

    /// <param name="framesPerSecond">The rate to keep; 0 for none.</param>
    /// <param name="displayPaces">The display is expected to hold each presented frame back until its refresh.</param>
    /// <param name="clock">Timestamps in <see cref="Stopwatch.Frequency"/> ticks a second; the stopwatch's unless given.</param>
    /// <param name="sleep">How a frame waits; the thread sleeps unless given.</param>
    public FramePacer(double framesPerSecond, bool displayPaces, Func<long>? clock = null, Action<TimeSpan>? sleep = null)
    {
        _period = framesPerSecond > 0 ? (long)(Stopwatch.Frequency / framesPerSecond) : 0;
        _displayPaces = displayPaces;
        _clock = clock ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Seconds from the start of the frame before to the start of this one; 0 for the first frame.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Whether presented frames are still left to the display to pace.</summary>
    public bool DisplayPaces => _displayPaces;

    public void StartFrame()
    {
        var now = _clock();
        FrameSeconds = _lastStart == 0 ? 0f : (float)((now - _lastStart) / (double)Stopwatch.Frequency);
        _lastStart = now;
    }

    /// <summary>Waits, at the end of a frame, for as long as the rate calls for.</summary>
    public void EndFrame(bool presented)
    {
        if (_period == 0) return;
        var now = _clock();
        if (presented && _displayPaces)
        {
            _fastFrames = now - _lastStart < _period * FastShare ? _fastFrames + 1 : 0;
            _displayPaces = _fastFrames < FastFramesToCap;
            _deadline = 0;
            if (_displayPaces) return;
        }
        // A period on from the last deadline; after a stall (or a frame the display paced) one on from this frame's start.
        _deadline = _deadline == 0 || now - _deadline > _period ? _lastStart + _period : _deadline + _period;
        var wait = _deadline - now;
        if (wait > 0) _sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
    }
}
