/*
 * Checks that a box thrown too weakly to leave its thrower ends upright again in the same hands.
 * Each case may first replay planned climbs on level 1, then plays one flick through ThrowDriver
 * while stepping the host by hand. Tilt measures the box against the game's CurrentStartRotation,
 * and the verdict waits half a second after the catch.
 */
using System.Numerics;
using RopeDelivery;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public sealed class RecatchTests(ITestOutputHelper output)
{
    private const float UprightDegrees = 3f;

    // Weak flicks that tumble the box and drop it back into the hands that threw it.
    public static TheoryData<int, float, float, float, float> Flicks => new()
    {
        { 0, 0.3f, 0f, 0.1f, -0.1f },
        { 1, 0.3f, 0f, 0.1f, -0.1f },
        { 1, 0.3f, 0.9f, 0.1f, -0.8f },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void A_box_caught_again_by_the_same_hands_is_set_upright(int climbs, float placeX, float placeY, float dragX, float dragY)
    {
        // Up to the catcher on the ledge first, when the case asks for it (planned in worlds of its own).
        var climb = Autopilot.PlanLevel(1).Take(climbs).ToList();
        using var run = new GameplayRun(1);
        var driver = new ThrowDriver(run.Host);
        foreach (var plan in climb)
        {
            Assert.True(driver.WaitUntilReady());
            Assert.Equal(ThrowOutcome.Climbed, driver.Throw(plan));
        }
        Assert.True(driver.WaitUntilReady());
        var held = run.Box.Transform.Position;
        var tumbled = 0f;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(placeX, placeY), new Vector2(dragX, dragY))))
        {
            run.Host.Step();
            // The peak tilt only feeds the output line; the assertion uses the settled tilt.
            tumbled = MathF.Max(tumbled, Tilt(run));
        }
        Assert.True(driver.WaitUntilReady(), "the box did not come back into hands");
        run.Seconds(0.5f);
        output.WriteLine($"tumbled {tumbled:0} degrees, back in hands at {run.Box.Transform.Position} (held at {held}), tilt {Tilt(run):0.0}");
        Assert.InRange(Tilt(run), 0f, UprightDegrees);
    }

    private static float Tilt(GameplayRun run)
    {
        var turn = Quaternion.Inverse(run.Game.CurrentStartRotation) * run.Box.Transform.Rotation;
        // A quaternion and its negative are the same turn, so the absolute W gives the shorter
        // angle; W = 0.7071 yields 90 degrees. The clamp keeps rounding above 1 from making Acos
        // return NaN.
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
    }
}
