using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Where a release now would send the box. It plays the frames after a release ahead of time as the world will run
/// them (<see cref="ClockAhead"/>): the release frame's physics step carries the rope's ends to the pins, and the
/// launch starts in that frame's update with the contraction the launch chooses from the rope's length then and the
/// aim marker; from the next frame on the rope keeps its tension with the thresholds raised as the launch raises
/// them, until the frame whose time reaches the launch timer lets the box go into the rope's pull; the rope is taken
/// away after the same delay as the launch's. The rope and the box are stepped with the rope's own solver.
/// </summary>
public sealed class ThrowForecast
{
    /// <summary>How much of the flight after the box is let go the forecast covers.</summary>
    public const float FlightSeconds = 0.8f;

    // Longer than the longest launch timer and the flight together, so a look-ahead always ends.
    private const float MostSecondsAhead = 4f;

    private readonly RopeForecast _rope = new();

    /// <summary>Gives back what the forecast stepped its copy of the rope with, for the next rope's forecast.</summary>
    public void Release() => _rope.Release();

    /// <summary>Points the forecast fills with a physics step of <paramref name="step"/> seconds: the held box, then one per step of flight.</summary>
    public static int PathLength(float step) => (int)MathF.Ceiling(FlightSeconds / step - 1e-4f) + 1;

    /// <summary>
    /// Fills <paramref name="path"/> with where the box goes: first where it is held, then where it is
    /// after each physics step from the moment it is let go. Gives the number of points, 0 when a
    /// release would start no launch (or game time stands still, so nothing would happen).
    /// </summary>
    public int Predict(CursorController controller, DeliveryController box, Span<Vector3> path)
    {
        if (path.Length == 0 || controller.GetComponent<Rope>() is not { } rope || box.CapsuleCollider is not { } capsule) return 0;
        var clock = Time.Ahead();
        if (!clock.Moves) return 0;
        var step = clock.StepSeconds;
        var held = box.Transform.Position;
        var count = Math.Min(path.Length, PathLength(step));
        path[0] = held;
        var points = 1;
        _rope.Begin(rope, capsule);

        var start = clock.Time;
        LaunchStep launch = default;
        double launchEnd = 0, ropeGone = double.PositiveInfinity;
        for (var frame = 0; points < count; frame++)
        {
            var steps = clock.NextFrame();
            if (clock.Time - start > MostSecondsAhead) break;
            for (var i = 0; i < steps && points < count; i++)
            {
                _rope.Step(step);
                if (_rope.Free) path[points++] = held + _rope.Displacement;
            }
            if (frame == 0)
            {
                // The release frame: the launch is chosen from the rope as that frame's step left it.
                if (!box.TryPlanLaunch(controller, _rope.CurrentLength, out launch)) return 0;
                launchEnd = clock.Time + launch.Seconds;
                continue;
            }
            if (_rope.Free)
            {
                // Taken away at the end of the frame whose time reaches the removal: no step of a later frame has it.
                if (clock.Time >= ropeGone) _rope.RopeAttached = false;
                continue;
            }
            var minStrain = controller.MinStrain + launch.Addend;
            var maxStrain = controller.MaxStrain + launch.Addend;
            if (CursorController.Retension(_rope.Strain, minStrain, maxStrain, _rope.RestLength, clock.FrameSeconds) is { } length) _rope.ChangeLength(length);
            if (clock.Time < launchEnd) continue;
            // The timer's call frees the box for the next frame's steps and sets the rope's removal.
            _rope.Free = true;
            ropeGone = clock.Time + DeliveryController.RopeRemovalDelay;
        }
        return points;
    }
}
