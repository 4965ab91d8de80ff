/*
 * Pins the numbers of two pure helpers without starting a scene: LaunchTable, which turns a rope
 * length and drag power into a step with an addend and a duration, and PinClamp, which limits
 * where the rope and the drag pin may go. Expected values are written as sums or quotients so that
 * the parts of each formula stay visible.
 */
using System.Numerics;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class LaunchRulesTests
{
    // Every row at its lower bound, one inside point and the point just below its upper bound.
    [Theory]
    [InlineData(0f, 0f, 3f / 3.5f, 0.15f)]
    [InlineData(1.9f, 0f, 1.4f, 0.15f)]
    [InlineData(2f, 0f, 5.3f / 3.5f, 0.2f)]
    [InlineData(2.4999f, 0f, 5.7999f / 3.5f, 0.2f)]
    [InlineData(2.5f, 0f, 6.5f / 3.5f, 0.25f)]
    [InlineData(3f, 0f, 7.5f / 3.5f, 0.25f)]
    [InlineData(3.5f, 0f, 8.5f / 3.5f, 0.35f)]
    [InlineData(4f, 0f, 9.5f / 3.5f, 0.35f)]
    [InlineData(4.5f, 0f, 10.5f / 3.5f, 0.4f)]
    [InlineData(5f, 0f, 11.5f / 3.5f, 0.42f)]
    [InlineData(5.4999f, 9f, 11.9999f / 3.5f, 0.42f)]
    [InlineData(5.5f, 0.5f, 10.5f / 3.5f, 0.45f)]
    [InlineData(6.2f, 0.5f, 11.7f / 3.5f, 0.5f)]
    [InlineData(6.5f, 0.5f, 12.5f / 3.5f, 0.52f)]
    [InlineData(7f, -0.25f, 4f / 3.5f, 0.4f)]
    [InlineData(7.9f, 1f, 19.9f / 3.5f, 0.4f)]
    public void A_length_below_eight_matches_exactly_its_row(float length, float dragPower, float addend, float seconds)
    {
        // In the row from 2 the length is added to 3.3 and divided by 3.5, so 2.4999 gives 5.7999
        // / 3.5. From 7 on drag power counts twelvefold: 7 - 3 = 4 and 7.9 + 12 = 19.9, each over
        // 3.5.
        Assert.True(LaunchTable.TryFind(length, dragPower, out var step));
        Assert.Equal(addend, step.Addend, 4);
        Assert.Equal(seconds, step.Seconds);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(12f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Eight_or_more_and_not_a_number_start_no_timer(float length) =>
        Assert.False(LaunchTable.TryFind(length, 1f, out _));

    /// <summary>
    /// Each expected value is the clamped coordinate plus a fixed offset. A hit at x = 2.5 is cut
    /// to 1.8 and then moved by 0.996; a height of 3 above the box is cut to 1 and lowered by
    /// 0.524. The hit's depth of 3 is dropped to 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3f, 1.8f + 0.996f, 1f - 0.524f)]
    [InlineData(-4f, -2f, -1.8f + 0.996f, -0.6f - 0.524f)]
    [InlineData(0.5f, 0.2f, 0.5f + 0.996f, 0.2f - 0.524f)]
    public void The_rope_is_placed_inside_its_band_beside_the_box(float hitX, float aboveBox, float x, float aboveBoxPlaced)
    {
        const float boxY = 4f;
        var root = PinClamp.RopeRoot(new Vector3(hitX, boxY + aboveBox, 3f), boxY);
        Assert.Equal(x, root.X, 4);
        Assert.Equal(boxY + aboveBoxPlaced, root.Y, 4);
        Assert.Equal(0f, root.Z);
    }

    /// <summary>
    /// Here the clamp adds no offset and keeps the depth of 0.7. The vertical limits move with the
    /// box: with the box at -2, the upper limit of 1.1 lies at -0.9.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1.58f, 1.1f)]
    [InlineData(-3f, -5f, -1.58f, -0.8f)]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    public void The_drag_pin_is_held_inside_its_tighter_band(float x, float aboveBox, float heldX, float heldAboveBox)
    {
        const float boxY = -2f;
        var held = PinClamp.DragPin(new Vector3(x, boxY + aboveBox, 0.7f), boxY);
        Assert.Equal(new Vector3(heldX, boxY + heldAboveBox, 0.7f), held);
    }

    /// <summary>
    /// The hit at x = 5 lies far outside the band and still gives 5.2, so limiting the pin is left
    /// to DragPin.
    /// </summary>
    [Fact]
    public void The_drag_pin_follows_the_unclamped_hit_with_a_small_offset() =>
        Assert.Equal(new Vector3(5.2f, -0.03f, 0f), PinClamp.DragTarget(new Vector3(5f, 0f, 9f)));
}
