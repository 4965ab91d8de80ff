/*
 * Plays seeded throws and checks on each frame that the characters' bodies stay upright and their
 * limbs stay within human limits. The throw driver sets the pace, the test steps the host, and the
 * loops then look at every character and reaching rig in the scene. Arm lengths are remembered
 * across all the throws of a run, so slow stretching shows as well.
 */
using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class CharacterReachTests
{
    private const int ThrowsPerSequence = 4;

    // The character's child that turns towards the box.
    private const int BodyPart = 3;

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    public void Every_character_s_reach_stays_within_a_person_s_range_on_every_frame_of_a_throw_sequence(int level, int seed)
    {
        using var run = new GameplayRun(level);
        var driver = new ThrowDriver(run.Host);
        var sampler = new ThrowSampler(seed);
        // Holds each arm's bone lengths as first measured; later frames are compared with these.
        var bones = new Dictionary<LimbChain, (float Upper, float Lower)>();
        var reaching = 0;
        for (var t = 0; t < ThrowsPerSequence && driver.WaitUntilReady(); t++)
        {
            var box = run.Box.Transform.Position;
            // Every frame of the throw, its flight and the catch: the driver bounds each by its own limits.
            foreach (var _ in driver.Throwing(sampler.Next(new Vector2(box.X, box.Y)).Plan))
            {
                run.Host.Step();
                // The body turns about the vertical only, towards the box: it never tips over.
                foreach (var character in EngineObject.FindObjectsByType<DeliveryCharacter>())
                    Assert.InRange(AimMeasurement.Degrees(character.Transform.GetChild(BodyPart).TransformDirection(Vector3.UnitY), Vector3.UnitY), 0f, 1f);
                foreach (var ik in EngineObject.FindObjectsByType<FullBodyIK>())
                {
                    // A rig with no weight is not reaching, and one without a spine and both arms
                    // cannot be measured, so both are left out of the count.
                    if (ik.Weight <= 0f || ik.Rig is not { Spine: { } spine, LeftArm: { } left, RightArm: { } right }) continue;
                    reaching++;
                    // The spine's local rotation is measured from identity, so the angle is its
                    // lean, with a tenth of a degree of slack for rounding.
                    Assert.InRange(MathUtil.Angle(Quaternion.Identity, spine.LocalRotation), 0f, ik.MaxSpineLeanDegrees + 0.1f);
                    foreach (var arm in (ReadOnlySpan<LimbChain>)[left, right]) AssertWithinRange(ik, arm, bones);
                }
            }
            if (run.Game.Win || run.Game.Lose) break;
        }
        // Without this the test could pass with no one reaching, because the limb checks would not
        // have run.
        Assert.True(reaching > 30, $"characters reached for the box on {reaching} frames");
    }

    private static void AssertWithinRange(FullBodyIK ik, LimbChain arm, Dictionary<LimbChain, (float Upper, float Lower)> bones)
    {
        var upper = Vector3.Distance(arm.Upper.Position, arm.Lower.Position);
        var lower = Vector3.Distance(arm.Lower.Position, arm.End.Position);
        // The first sight of an arm stores its lengths and compares them with themselves; from
        // then on a bone may not change by the third decimal.
        if (!bones.TryGetValue(arm, out var built)) bones[arm] = built = (upper, lower);
        Assert.Equal(built.Upper, upper, 3);
        Assert.Equal(built.Lower, lower, 3);
        // The angle between the two bones as seen from the elbow: 180 is a straight arm, and
        // smaller values are more bent.
        var elbow = AimMeasurement.Degrees(arm.Upper.Position - arm.Lower.Position, arm.End.Position - arm.Lower.Position);
        Assert.InRange(elbow, ik.MinimumElbowDegrees - 0.5f, 180f);
    }
}
