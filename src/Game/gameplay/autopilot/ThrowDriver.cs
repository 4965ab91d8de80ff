using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Plays throws in a running world through scripted input, as a player would: waits until a character
/// holds the box and input is accepted, presses beside the box, drags, holds while the rope settles and
/// releases; then steps until the throw has an outcome.
/// </summary>
public sealed class ThrowDriver(HeadlessHost host)
{
    private const float DragSeconds = 0.25f;
    private const float SettleSeconds = 0.35f;
    private const float OutcomeSeconds = 9f;

    private static GameManager Game => Singleton<GameManager>.Instance!;

    /// <summary>Called after every frame the driver steps, so a window can show the play.</summary>
    public Action<HeadlessHost>? Watch { get; init; }

    /// <summary>Highest y the box reached during the last throw, for scoring near misses.</summary>
    public float PeakHeight { get; private set; }

    /// <summary>The box's height in the hands before the last throw.</summary>
    public float StartHeight { get; private set; }

    /// <summary>Steps until a throw can be made; false when the level ended or nothing happened in time.</summary>
    public bool WaitUntilReady(float maxSeconds = 12f)
    {
        var frames = (int)(maxSeconds / host.FrameTime);
        for (var i = 0; i < frames && !Ready() && !Game.Win && !Game.Lose; i++) Step();
        return Ready();
    }

    /// <summary>Makes the throw; with <paramref name="untilBroken"/> it stops in the frame the box breaks.</summary>
    public ThrowOutcome Throw(ThrowPlan plan, bool untilBroken = false)
    {
        var game = Game;
        var box = game.CurrentDeliveryBox!.Transform;
        var start = box.Position;
        StartHeight = PeakHeight = start.Y;
        var place = new Vector3(start.X + plan.Place.X, start.Y + plan.Place.Y, 0f);
        var drag = new Vector3(start.X + plan.Drag.X, start.Y + plan.Drag.Y, 0f);
        host.Input.PressPointer(ScreenOf(place));
        Step();
        var frames = Math.Max(1, (int)(DragSeconds / host.FrameTime));
        for (var i = 1; i <= frames; i++)
        {
            host.Input.MovePointer(ScreenOf(Vector3.Lerp(place, drag, (float)i / frames)));
            Step();
        }
        for (var i = 0; i < (int)(SettleSeconds / host.FrameTime); i++) Step();
        host.Input.ReleasePointer();
        Step();
        return AwaitOutcome(start.Y, untilBroken);
    }

    private ThrowOutcome AwaitOutcome(float startHeight, bool untilBroken)
    {
        var game = Game;
        var box = game.CurrentDeliveryBox!.Transform;
        // The launch timer and the rope removal come first; the box is in flight after that.
        for (var i = 0; i < (int)(2f / host.FrameTime) && (game.Launcher || game.isGenerated) && !game.Win && !(untilBroken && game.Lose); i++) Step();
        if (game.Launcher) return ThrowOutcome.Stuck;
        var frames = (int)(OutcomeSeconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Step();
            PeakHeight = MathF.Max(PeakHeight, box.Position.Y);
            if (game.Win) return ThrowOutcome.Won;
            if (game.Lose) return ThrowOutcome.Lost;
            if (Ready()) return box.Position.Y > startHeight + 0.5f ? ThrowOutcome.Climbed : ThrowOutcome.Held;
        }
        return ThrowOutcome.Stuck;
    }

    /// <summary>A launching character holds the frozen box at its hold point and the input accepts a press.</summary>
    public static bool Ready()
    {
        var game = Game;
        if (game.Win || game.Lose || game.isGenerated || game.Launcher) return false;
        if (!(game.CanHold || game.CanHold2 || game.CanHold3 || game.CanHold4)) return false;
        if (game.CurrentTapManager?.GetComponent<TapManager>() is not { IsActiveAndEnabled: true } tap || tap.CoolDown > -0.05f) return false;
        var body = game.CurrentDeliveryBox?.GetComponent<Rigidbody>();
        return body is { IsKinematic: true } && !Tweens.IsTweening(body.Transform);
    }

    private void Step()
    {
        host.Step();
        Watch?.Invoke(host);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
