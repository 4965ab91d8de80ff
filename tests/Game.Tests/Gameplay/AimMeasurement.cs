using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

/// <summary>
/// How far the aim line is from the truth on one throw: the angle between the line's first stretch and
/// the box's velocity once physics has it, and how far the box is from the line's path a little later.
/// </summary>
public readonly record struct AimError(ThrowKind Kind, float Degrees, float Miss);

/// <summary>Counts the box's solid contacts, so a flight cut short by the scene is told apart.</summary>
public sealed class ContactWatch : Behaviour
{
    public int Contacts;

    protected override void OnCollisionEnter(Collision collision) => Contacts++;
}

/// <summary>
/// Plays seeded throws of the kinds a player makes and compares the aim line shown on the last held
/// frame with the box's real early flight. Every wait is bounded by the throw driver's own limits.
/// </summary>
public static class AimMeasurement
{
    public static readonly ThrowKind[] Kinds = [ThrowKind.Weak, ThrowKind.Maximum, ThrowKind.Sideways, ThrowKind.StraightDown];

    /// <summary>How long after the box is let go its position is compared with the path.</summary>
    public const float MissAfterSeconds = 0.3f;

    // Enough draws to meet every measured kind; a sampler draws each kind about one time in six.
    private const int DrawsPerThrow = 64;

    /// <summary>Up to <paramref name="throws"/> measured throws in one level world from <paramref name="seed"/>.</summary>
    public static List<AimError> Measure(int level, int seed, int throws)
    {
        using var run = new GameplayRun(level);
        var driver = new ThrowDriver(run.Host);
        var sampler = new ThrowSampler(seed);
        var errors = new List<AimError>();
        for (var t = 0; t < throws && driver.WaitUntilReady(); t++)
        {
            var box = run.Box.Transform.Position;
            var (kind, plan) = Draw(sampler, new Vector2(box.X, box.Y), Kinds[(seed + t) % Kinds.Length]);
            // The line shows until the first launch of a run; each measured throw shows it again.
            run.Game.CanShowLine = true;
            if (Throw(run, driver, plan) is { } error) errors.Add(error with { Kind = kind });
            if (run.Game.Win || run.Game.Lose) break;
        }
        return errors;
    }

    private static (ThrowKind, ThrowPlan) Draw(ThrowSampler sampler, Vector2 box, ThrowKind wanted)
    {
        var drawn = sampler.Next(box);
        for (var i = 0; i < DrawsPerThrow && drawn.Kind != wanted; i++) drawn = sampler.Next(box);
        return drawn;
    }

    /// <summary>
    /// A throw flicked rather than settled: pressed at <paramref name="place"/>, dragged to <paramref name="drag"/> (both
    /// from the held box) in <paramref name="dragFrames"/> frames and let go in the next, the pin still moving.
    /// </summary>
    public static AimError? Flick(GameplayRun run, Vector2 place, Vector2 drag, int dragFrames)
    {
        run.Game.CanShowLine = true;
        return Throw(run, Flicking(run, place, drag, dragFrames));
    }

    private static IEnumerable<int> Flicking(GameplayRun run, Vector2 place, Vector2 drag, int dragFrames)
    {
        var box = run.Box.Transform.Position;
        var input = run.Host.Input;
        input.PressPointer(GameplayRun.Screen(box + new Vector3(place, 0f)));
        yield return 0;
        for (var i = 1; i <= dragFrames; i++)
        {
            input.MovePointer(GameplayRun.Screen(box + new Vector3(Vector2.Lerp(place, drag, (float)i / dragFrames), 0f)));
            yield return i;
        }
        input.ReleasePointer();
        for (var i = 0; i < FlickOutcomeFrames; i++) yield return i;
    }

    // Long enough for the launch timer, the rope's removal and the compared part of the flight.
    private const int FlickOutcomeFrames = 120;

    private static AimError? Throw(GameplayRun run, ThrowDriver driver, ThrowPlan plan) => Throw(run, driver.Throwing(plan));

    private static AimError? Throw(GameplayRun run, IEnumerable<int> frames)
    {
        var body = run.Box.Rb!;
        var watch = body.GameObject.GetComponent<ContactWatch>() ?? body.GameObject.AddComponent<ContactWatch>();
        watch.Contacts = 0;
        var clock = run.Host.World.Clock;
        var missSteps = (int)MathF.Round(MissAfterSeconds / clock.FixedDeltaTime);
        Vector3[]? path = null;
        long? freed = null;
        Vector3? velocity = null, missed = null;
        foreach (var _ in frames)
        {
            run.Host.Step();
            if (run.Game.CanGrab && run.Game.CurrentRopeController is CursorController rope && DeliveryController.AimLine(rope) is { Enabled: true } line)
                path = line.Positions.ToArray();
            if (path is null || (freed is null && body.IsKinematic)) continue;
            // The launch lets the box go in a frame's routines, after that frame's physics steps.
            freed ??= clock.FixedStepCount;
            var steps = clock.FixedStepCount - freed.Value;
            // Caught again (frozen in the hands) or landed on something before the comparison: the early flight is over.
            if (body.IsKinematic || watch.Contacts > 0) break;
            // A box that only drops takes gravity from its second step on.
            if (velocity is null && steps > 0 && body.Velocity.LengthSquared() > 1e-8f) velocity = body.Velocity;
            if (steps < missSteps) continue;
            if (steps == missSteps && missSteps < path.Length) missed = body.Transform.Position - path[missSteps];
            break;
        }
        if (path is null || FirstStretch(path) is not { } stretch || velocity is not { } first) return null;
        return new AimError(default, Degrees(stretch, first), missed?.Length() ?? float.NaN);
    }

    // A box let go from the hands only moves from its second physics step on (as a dropped box does), and the line
    // starts where it is held: its first stretch ends at the first point away from the start.
    private static Vector3? FirstStretch(Vector3[] path)
    {
        for (var i = 1; i < path.Length; i++)
        {
            if (Vector3.DistanceSquared(path[i], path[0]) > 1e-10f) return path[i] - path[0];
        }
        return null;
    }

    /// <summary>The angle between two directions, in degrees.</summary>
    public static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;
}
