/*
 * Plays scripted throws and counts, frame by frame, how often Tap2 agrees with CanGrab.
 * ThrowDriver supplies one item per frame of the throw, the test steps the host once for each, and
 * the totals are asserted after the throw, so a single frame that disagrees fails the test.
 */
using System.Numerics;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class DragFlagTests
{
    private static readonly ThrowPlan Across = new(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f));

    // Level 2's first throw lifts the box to the catcher, so its second drag is made from the ledge.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void The_second_pin_counts_as_pressed_in_every_frame_of_a_drag_and_not_after_the_release(int level, int throws)
    {
        using var run = new GameplayRun(level);
        var driver = new ThrowDriver(run.Host);
        for (var i = 0; i < throws; i++)
        {
            Assert.True(driver.WaitUntilReady(), $"throw {i} cannot be made");
            int dragging = 0, pressed = 0, pressedAfterRelease = 0;
            var released = false;
            foreach (var _ in driver.Throwing(Across))
            {
                run.Host.Step();
                // Latches on the first frame without CanGrab that follows a dragged one, so frames
                // before the drag starts count neither as dragging nor as released.
                released |= dragging > 0 && !run.Game.CanGrab;
                if (run.Game.CanGrab)
                {
                    dragging++;
                    if (run.Game.Tap2) pressed++;
                }
                else if (released && run.Game.Tap2) pressedAfterRelease++;
            }
            Assert.True(dragging > 10, $"throw {i} was never dragged");
            Assert.Equal(dragging, pressed);
            Assert.Equal(0, pressedAfterRelease);
            Assert.NotEqual(ThrowOutcome.Stuck, driver.Outcome);
        }
    }
}
