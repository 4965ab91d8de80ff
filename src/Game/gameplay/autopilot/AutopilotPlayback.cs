using Engine;

namespace RopeDelivery;

/// <summary>
/// Plays planned throws in a window's own world: the window's frames step the world, and after each
/// whole frame (where a headless host would take its next step) the playback advances by one frame.
/// The world then counts every frame as one planning frame, so the window replays the planned run.
/// </summary>
public sealed class AutopilotPlayback : IWorldSystem
{
    private readonly IEnumerator<int> _frames;
    private readonly ThrowDriver _driver;
    private readonly Action _finished;
    private bool _done;

    // The frame time of the headless hosts that planned the run.
    private const float PlanningFrameTime = 1f / 60f;

    private AutopilotPlayback(IEnumerable<int> frames, ThrowDriver driver, Action finished)
    {
        _frames = frames.GetEnumerator();
        _driver = driver;
        _finished = finished;
    }

    public int Order => int.MaxValue;

    /// <summary>
    /// What the playback itself has allocated on the main thread so far, which no player's frame would; what the game
    /// allocated in the presses it made is left out, as it is the game's.
    /// </summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>How many levels have ended so far.</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>
    /// Opens the gameplay scene at <paramref name="startLevel"/> in <paramref name="world"/>, takes its
    /// pointer, and plays <paramref name="run"/>; <paramref name="finished"/> is called with the result
    /// once the last level's end-of-level button has been pressed; <paramref name="cycle"/> is the run's lap, as planned.
    /// </summary>
    public static AutopilotPlayback Start(World world, int startLevel, IReadOnlyList<List<ThrowPlan>> run, Action<AutopilotResult> finished,
        int cycle = 0)
    {
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Clock.CaptureDeltaTime = PlanningFrameTime;
        AutopilotWorld.Load(world, startLevel, rewards: false);
        int won = 0, lost = 0, throws = 0;
        var driver = new ThrowDriver(input, PlanningFrameTime);
        AutopilotPlayback? playback = null;
        var frames = Autopilot.PlayingLevels(driver, run, (win, count) =>
        {
            if (win) won++;
            else lost++;
            throws += count;
            playback!.LevelsPlayed++;
        }, cycle);
        playback = new AutopilotPlayback(frames, driver, () => finished(new AutopilotResult(won, lost, throws)));
        // A headless run takes its first step after the sequence's first stretch, so that stretch runs now.
        playback.EndOfFrame();
        world.AddSystem(playback);
        return playback;
    }

    public void EndOfFrame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gameBefore = _driver.GameBytes;
        if (!_done && !_frames.MoveNext())
        {
            // The run's result is reported in the frame it ends, and that is the playback's too.
            _done = true;
            _finished();
        }
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before - (_driver.GameBytes - gameBefore);
    }
}
