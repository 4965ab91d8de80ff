using System.Numerics;
using RopeDelivery;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public sealed class ClosedLevelTests(ITestOutputHelper output)
{
    // Presses beside the box on either side, dragged a little: weak lobs, short sideways flicks and
    // hard sideways slings that leave the box nowhere near the next pair of hands.
    private static readonly ThrowPlan[] Throws =
    [
        new(new Vector2(0.3f, 0f), new Vector2(0.1f, -0.1f)),
        new(new Vector2(-0.3f, 0f), new Vector2(-0.1f, -0.1f)),
        new(new Vector2(0.3f, 0.9f), new Vector2(0.1f, -0.8f)),
        new(new Vector2(-0.3f, 0.9f), new Vector2(-0.5f, -0.8f)),
        new(new Vector2(1.7f, -0.5f), new Vector2(1.5f, -0.6f)),
        new(new Vector2(-1.7f, -0.5f), new Vector2(-1.5f, -0.6f)),
        new(new Vector2(0.8f, 0.9f), new Vector2(1.5f, 0.9f)),
        new(new Vector2(-0.8f, 0.9f), new Vector2(-1.5f, 0.9f)),
    ];

    private const float ReachSlack = 0.1f;

    public static TheoryData<int> ShippedLevels => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    // Each throw is made from the level's start and then twice more from wherever it left the box.
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_weak_or_sideways_throw_ends_with_the_box_in_hands_within_reach_delivered_or_broken(int level)
    {
        foreach (var plan in Throws)
        {
            using var run = new GameplayRun(level);
            var driver = new ThrowDriver(run.Host);
            for (var attempt = 0; attempt < 3 && !run.Game.Win && !run.Game.Lose; attempt++)
            {
                Assert.True(driver.WaitUntilReady(), $"level {level}: no throw {attempt} of {plan} can be made");
                var outcome = driver.Throw(plan);
                var box = run.Box.Transform.Position;
                output.WriteLine($"{plan} #{attempt}: {outcome} at ({box.X:0.00}, {box.Y:0.00})");
                Assert.True(outcome != ThrowOutcome.Stuck, $"level {level}: {plan} left the box at ({box.X:0.00}, {box.Y:0.00}) with no way on");
                // Held within the rope's reach, give or take a box leaning against a wall.
                if (outcome is ThrowOutcome.Held or ThrowOutcome.Climbed) Assert.InRange(MathF.Abs(box.X), 0f, LevelBuilder.ReachHalfWidth + ReachSlack);
            }
        }
    }
}
