using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Plays throws in a running world through scripted input, as a player would: waits until a character
/// holds the box and input is accepted, presses beside the box, drags, holds while the rope settles and
/// releases; then waits until the throw has an outcome. Each step is a sequence that yields once per
/// frame to be run; a headless host runs them at once, a window runs them one frame at a time.
/// </summary>
public sealed class ThrowDriver(ScriptedInput input, float frameTime)
{
    private const float DragSeconds = 0.25f;
    private const float SettleSeconds = 0.35f;
    private const float OutcomeSeconds = 9f;

    private readonly HeadlessHost? _host;

    /// <summary>A driver that steps <paramref name="host"/> itself.</summary>
    public ThrowDriver(HeadlessHost host) : this(host.Input, host.FrameTime) => _host = host;

    private static GameManager Game => Singleton<GameManager>.Instance!;

    /// <summary>Highest y the box reached during the last throw, for scoring near misses.</summary>
    public float PeakHeight { get; private set; }

    /// <summary>The box's height in the hands before the last throw.</summary>
    public float StartHeight { get; private set; }

    /// <summary>How the last throw ended; when the wait for a throw fails, won if the level was, otherwise stuck.</summary>
    public ThrowOutcome Outcome { get; private set; } = ThrowOutcome.Stuck;

    /// <summary>What the game allocated on the main thread in the end-of-level presses this driver made.</summary>
    public long GameBytes { get; private set; }

    /// <summary>Game seconds per frame.</summary>
    public float FrameTime => frameTime;

    /// <summary>Steps until a throw can be made; false when the level ended or nothing happened in time.</summary>
    public bool WaitUntilReady(float maxSeconds = 12f)
    {
        Run(WaitingUntilReady(maxSeconds));
        return Ready();
    }

    /// <summary>Makes the throw; with <paramref name="untilBroken"/> it stops in the frame the box breaks.</summary>
    public ThrowOutcome Throw(ThrowPlan plan, bool untilBroken = false)
    {
        Run(Throwing(plan, untilBroken));
        return Outcome;
    }

    /// <summary>Frames until a throw can be made, the level ended, or <paramref name="maxSeconds"/> passed.</summary>
    public IEnumerable<int> WaitingUntilReady(float maxSeconds = 12f)
    {
        var frames = (int)(maxSeconds / frameTime);
        for (var i = 0; i < frames && !Ready() && !Game.Win && !Game.Lose; i++) yield return i;
        if (Ready()) yield break;
        Outcome = Game.Win ? ThrowOutcome.Won : ThrowOutcome.Stuck;
        PeakHeight = StartHeight;
    }

    /// <summary>The frames of one throw; <see cref="Outcome"/> holds its result once they have run.</summary>
    public IEnumerable<int> Throwing(ThrowPlan plan, bool untilBroken = false)
    {
        var game = Game;
        var box = game.CurrentDeliveryBox!.Transform;
        var start = box.Position;
        StartHeight = PeakHeight = start.Y;
        Outcome = ThrowOutcome.Stuck;
        var place = new Vector3(start.X + plan.Place.X, start.Y + plan.Place.Y, 0f);
        var drag = new Vector3(start.X + plan.Drag.X, start.Y + plan.Drag.Y, 0f);
        input.PressPointer(ScreenOf(place));
        yield return 0;
        var frames = Math.Max(1, (int)(DragSeconds / frameTime));
        for (var i = 1; i <= frames; i++)
        {
            input.MovePointer(ScreenOf(Vector3.Lerp(place, drag, (float)i / frames)));
            yield return i;
        }
        for (var i = 0; i < (int)(SettleSeconds / frameTime); i++) yield return i;
        input.ReleasePointer();
        yield return 0;

        // The launch timer and the rope removal come first; the box is in flight after that.
        for (var i = 0; i < (int)(2f / frameTime) && (game.Launcher || game.isGenerated) && !game.Win && !(untilBroken && game.Lose); i++) yield return i;
        if (game.Launcher) yield break;
        var flight = (int)(OutcomeSeconds / frameTime);
        for (var i = 0; i < flight; i++)
        {
            yield return i;
            PeakHeight = MathF.Max(PeakHeight, box.Position.Y);
            if (game.Win) Outcome = ThrowOutcome.Won;
            else if (game.Lose) Outcome = ThrowOutcome.Lost;
            else if (Ready()) Outcome = box.Position.Y > start.Y + 0.5f ? ThrowOutcome.Climbed : ThrowOutcome.Held;
            else continue;
            yield break;
        }
    }

    /// <summary>A launching character holds the frozen box at its hold point and the input accepts a press.</summary>
    public static bool Ready() => TapManager.AwaitsThrow(Game, coolDownLeft: -0.05f);

    /// <summary>
    /// Presses the end-of-level button, as a player's press calls its handler within a frame; what the handler
    /// allocates is the game's, counted in <see cref="GameBytes"/> rather than as the driver's own.
    /// </summary>
    public void PressNext(LevelManager levels)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        levels.Next();
        GameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Runs a sequence on this driver's headless host, one step per frame it yields.</summary>
    public void Run(IEnumerable<int> frames)
    {
        var host = _host ?? throw new InvalidOperationException("This driver's frames are stepped by its window.");
        foreach (var _ in frames) host.Step();
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
