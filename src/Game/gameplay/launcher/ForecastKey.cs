using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// What decides the aim line's forecast, read cheaply each frame: the pins, the rope's lengths (its strain), the held
/// box's pose, the aim marker, the strain thresholds and the clock's frame and step. A forecast made with one key
/// still shows where a release would go while a later frame's key matches it: everything exactly the same but the
/// rope's lengths, its length along the particles within <see cref="LengthTolerance"/> and its rest length within a
/// tenth of a change of the tension keeping. So the rope's swing between two rest lengths a change apart, held at its
/// tension, tells its two states apart (each has its own forecast), while a rope whose ends and box stay where they
/// are keeps matching them. What part of a step the clock owes is not part of the key: where a frame takes one whole
/// step (60 frames a second) it never changes, and elsewhere it moves the forecast's timers by at most a frame.
/// </summary>
public readonly record struct ForecastKey(
    Vector3 StartPin,
    Vector3 EndPin,
    Vector3 BoxPosition,
    Quaternion BoxRotation,
    float DragPower,
    float MinStrain,
    float MaxStrain,
    float Length,
    float RestLength,
    float FrameSeconds,
    float StepSeconds)
{
    /// <summary>How far the rope's length along its particles may move from the forecast one before it is made again.</summary>
    public const float LengthTolerance = 0.005f;

    // Far below the change between the two states of the swing, far above the rounding of the lengths' sums.
    private const float RestLengthChanges = 0.1f;

    /// <summary>The key of a forecast for <paramref name="controller"/>'s rope and <paramref name="box"/> now; null without a rope or a capsule to forecast.</summary>
    public static ForecastKey? Of(CursorController controller, DeliveryController box, in ClockAhead clock)
    {
        if (controller.GetComponent<Rope>() is not { } rope || box.CapsuleCollider is not { } capsule) return null;
        return new ForecastKey(
            rope.StartPin?.Position ?? default,
            rope.EndPin?.Position ?? default,
            capsule.Transform.Position,
            capsule.Transform.Rotation,
            box.DragPowerOf(controller),
            controller.MinStrain,
            controller.MaxStrain,
            rope.CurrentLength,
            rope.RestLength,
            clock.FrameSeconds,
            clock.StepSeconds);
    }

    /// <summary>Whether a forecast made with this key still stands for <paramref name="now"/>.</summary>
    public bool Matches(in ForecastKey now) =>
        this with { Length = now.Length, RestLength = now.RestLength } == now
        && MathF.Abs(now.Length - Length) < LengthTolerance
        && MathF.Abs(now.RestLength - RestLength) <= RestLengthChanges * CursorController.LengthChange(FrameSeconds);
}
