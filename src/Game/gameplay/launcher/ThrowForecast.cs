using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Where a release now would send the box. It takes the launch the release would start (the same
/// choice the launch makes from the rope's length and the aim marker), keeps the rope's tension through
/// the launch timer with the thresholds raised as the launch raises them, lets the box go into the
/// rope's pull when the timer ends and takes the rope away after the same delay, all stepped ahead with
/// the rope's own solver.
/// </summary>
public sealed class ThrowForecast
{
    /// <summary>How much of the flight after the box is let go the forecast covers.</summary>
    public const float FlightSeconds = 0.8f;

    private readonly RopeForecast _rope = new();

    /// <summary>Points the forecast fills with a physics step of <paramref name="step"/> seconds: the held box, then one per step of flight.</summary>
    public static int PathLength(float step) => (int)MathF.Ceiling(FlightSeconds / step - 1e-4f) + 1;

    /// <summary>
    /// Fills <paramref name="path"/> with where the box goes: first where it is held, then where it is
    /// after each physics step from the moment it is let go. Gives the number of points, 0 when a
    /// release would start no launch.
    /// </summary>
    public int Predict(CursorController controller, DeliveryController box, Span<Vector3> path)
    {
        if (path.Length == 0 || controller.GetComponent<Rope>() is not { } rope || box.CapsuleCollider is not { } capsule) return 0;
        if (!box.TryPlanLaunch(controller, out var launch)) return 0;
        var step = Time.FixedDeltaTime;
        var minStrain = controller.MinStrain + launch.Addend;
        var maxStrain = controller.MaxStrain + launch.Addend;
        _rope.Begin(rope, capsule);
        for (var t = 0f; t < launch.Seconds; t += step)
        {
            if (CursorController.Retension(_rope.Strain, minStrain, maxStrain, _rope.RestLength, step) is { } length) _rope.ChangeLength(length);
            _rope.Step(step);
        }

        var held = box.Transform.Position;
        path[0] = held;
        _rope.Free = true;
        var count = Math.Min(path.Length, PathLength(step));
        for (var i = 1; i < count; i++)
        {
            _rope.RopeAttached = i * step <= DeliveryController.RopeRemovalDelay + 1e-4f;
            _rope.Step(step);
            path[i] = held + _rope.Displacement;
        }
        return count;
    }
}
