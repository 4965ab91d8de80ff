/*
 * Checks how FullBodyIK moves the left arm and the spine of a RigFixture figure towards a target.
 * The constructor loads a scene, builds the figure, adds the solver and gives the left hand a
 * target at full position weight. Tests then change weights, bounds or the target position, step
 * the host so the solver runs, and measure the joints. Angles come from the small helpers
 * ElbowDegrees, Angle and Degrees, which all work in degrees.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class FullBodyIKTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RigFixture _figure;
    private readonly FullBodyIK _ik;
    private readonly Transform _target;

    public FullBodyIKTests()
    {
        SceneManager.Define("IK", () => { });
        _host.LoadScene("IK");
        _figure = new RigFixture();
        _ik = _figure.Root.AddComponent<FullBodyIK>();
        _target = new GameObject("target").Transform;
        _ik.LeftHand.Target = _target;
        _ik.LeftHand.PositionWeight = 1f;
    }

    public void Dispose() => _host.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Targets for the left hand, whose shoulder is at (-0.3, 1.5, 0) with two bones of 0.3; the figure faces +Z.
    public static TheoryData<string, Vector3, bool> Targets => new()
    {
        { "near, in front of the chest", new Vector3(-0.35f, 1.3f, 0.15f), true },
        { "far, low in front", new Vector3(-0.5f, 1.2f, 0.45f), true },
        { "above the head", new Vector3(-0.35f, 2f, 0.1f), true },
        { "out to the side", new Vector3(-0.8f, 1.35f, 0.1f), true },
        { "behind the back", new Vector3(-0.3f, 1.4f, -0.45f), false },
        { "against the shoulder", new Vector3(-0.27f, 1.46f, 0.04f), false },
        { "out of reach sideways", new Vector3(-3f, 1.5f, 0f), false },
        { "out of reach above", new Vector3(-0.3f, 3.5f, 0.2f), false },
    };

    /// <summary>
    /// The flag says whether the hand must arrive. Being closer than the arm's 0.6 is not enough:
    /// "behind the back" lies about 0.46 from the resting shoulder but outside the shoulder's cone,
    /// and "against the shoulder" lies about 0.064 away, which would fold the elbow to roughly 12°.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void The_arm_reaches_within_a_person_s_range_and_keeps_its_bones(string target, Vector3 position, bool reached)
    {
        // The label only tells the cases apart in the test output.
        _ = target;
        // The share of lean the game's characters take.
        _ik.SpineWeight = 0.35f;
        _target.Position = position;
        _host.RunFrames(3);

        var arm = _figure.LeftArm;
        Assert.Equal(0.3f, Vector3.Distance(arm.Upper.Position, arm.Lower.Position), 3);
        Assert.Equal(0.3f, Vector3.Distance(arm.Lower.Position, arm.End.Position), 3);
        Assert.InRange(ElbowDegrees(arm), _ik.MinimumElbowDegrees - 0.5f, 180f);
        // The fixture gives the spine a position but no rotation, so its local rotation is the
        // lean itself.
        Assert.InRange(Degrees(_figure.Rig.Spine!.LocalRotation), 0f, _ik.MaxSpineLeanDegrees + 0.1f);
        var shoulder = arm.Upper.Position;
        // The cone's axis points about 31° to the left of straight ahead (atan 0.6). It is turned
        // with the spine, so the allowed range leans along with the chest.
        var front = Vector3.Normalize(_figure.Rig.Spine.TransformDirection(new Vector3(-0.6f, 0f, 1f)));
        Assert.InRange(Angle(front, arm.End.Position - shoulder), 0f, _ik.ShoulderReachDegrees + 0.5f);
        if (reached) AssertNear(position, arm.End.Position);
        else Assert.True(Vector3.Distance(position, arm.End.Position) > 0.01f, "an out-of-range target is not reached");
        // A bent elbow goes the way the pole points: below and behind the line from shoulder to hand.
        var along = Vector3.Normalize(arm.End.Position - shoulder);
        var elbow = arm.Lower.Position - shoulder;
        // Removing the part that runs along the shoulder-to-hand line leaves the sideways bend. In
        // a nearly straight arm this is close to zero and has no usable direction, hence the 0.01
        // threshold below.
        var offset = elbow - along * Vector3.Dot(elbow, along);
        if (offset.Length() > 0.01f)
        {
            var pole = _figure.Rig.Spine.TransformDirection(_ik.LeftHand.PoleHint);
            var side = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
            // The pole gets the same projection, so only directions across the arm are compared.
            // Bending towards the left and back also passes, which covers arms that point nearly
            // along the pole.
            Assert.True(Vector3.Dot(offset, pole - along * Vector3.Dot(pole, along)) > 0f || Vector3.Dot(offset, side) > 0f, $"the elbow bends the natural way, offset {offset}");
        }
    }

    [Theory]
    [InlineData(-3f, 1.5f, 0f)]
    [InlineData(-0.3f, 3.5f, 0.2f)]
    public void An_unreachable_target_straightens_the_arm_towards_it(float x, float y, float z)
    {
        // With no lean the arm has to do the reaching alone.
        _ik.SpineWeight = 0f;
        _target.Position = new Vector3(x, y, z);
        _host.Step();

        var arm = _figure.LeftArm;
        var shoulder = arm.Upper.Position;
        // Both bones in line give 0.3 + 0.3 = 0.6. The dot products below allow the hand about
        // 0.8° and the elbow about 2.6° off the line to the target.
        Assert.Equal(0.6f, Vector3.Distance(shoulder, arm.End.Position), 3);
        var toTarget = Vector3.Normalize(_target.Position - shoulder);
        Assert.True(Vector3.Dot(Vector3.Normalize(arm.End.Position - shoulder), toTarget) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(arm.Lower.Position - shoulder), toTarget) > 0.999f);
    }

    [Fact]
    public void The_spine_leans_its_share_of_the_way_towards_a_low_target_and_never_past_its_bound()
    {
        _target.Position = new Vector3(-0.3f, 0.4f, 0.6f);
        _ik.SpineWeight = 1f;
        // A bound this wide cannot cut the lean short, so the angle measured next is the full turn
        // that the later steps are compared with.
        _ik.MaxSpineLeanDegrees = 180f;
        _host.RunFrames(3);
        var whole = Degrees(_figure.Rig.Spine!.LocalRotation);
        Assert.True(whole > 60f, $"the whole turn towards the target is {whole}°");

        _ik.SpineWeight = 0.3f;
        _host.RunFrames(3);
        Assert.Equal(0.3f * whole, Degrees(_figure.Rig.Spine.LocalRotation), 1);

        _ik.SpineWeight = 1f;
        // The full turn was over 60°, so a bound of 15° is certain to take effect at full weight.
        _ik.MaxSpineLeanDegrees = 15f;
        _host.RunFrames(3);
        Assert.Equal(15f, Degrees(_figure.Rig.Spine.LocalRotation), 1);
    }

    /// <summary>
    /// The angle at the elbow between the two bones: 180° is a straight arm, smaller values are
    /// more bent.
    /// </summary>
    private static float ElbowDegrees(LimbChain arm) => Angle(arm.Upper.Position - arm.Lower.Position, arm.End.Position - arm.Lower.Position);

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos returns
    /// NaN, so it is clamped first.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// W is the cosine of half the turn, so W = 0.966 gives 2 × 15° = 30°. A quaternion and its
    /// negative are the same rotation, and the absolute value makes both give the same angle.
    /// </summary>
    private static float Degrees(Quaternion rotation) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(rotation.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Either weight at zero must switch the solve off on its own. The comparison is exact, so even
    /// a rounding-sized change to a joint fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_weight_of_zero_leaves_the_pose_untouched(float weight, float positionWeight)
    {
        var before = _figure.JointPositions();
        _ik.Weight = weight;
        _ik.LeftHand.PositionWeight = positionWeight;
        _target.Position = new Vector3(-0.5f, 1.3f, 0.3f);
        _host.RunFrames(5);
        Assert.Equal(before, _figure.JointPositions());
    }

    /// <summary>
    /// The two weights multiply: 0.5 and 0.5 move the hand a quarter of the way. At one half, the
    /// hand goes from (-0.3, 0.9, 0) to (-0.4, 1.1, 0.15).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    public void Weights_blend_the_hand_between_the_pose_and_the_target_without_creeping_over_frames(float weight, float positionWeight, float fraction)
    {
        _ik.SpineWeight = 0f;
        var rest = _figure.LeftArm.End.Position;
        _target.Position = new Vector3(-0.5f, 1.3f, 0.3f);
        _ik.Weight = weight;
        _ik.LeftHand.PositionWeight = positionWeight;
        // Ten frames expose a solver that starts from its own last result: at half weight it would
        // halve the gap each frame and end almost on the target.
        _host.RunFrames(10);
        AssertNear(Vector3.Lerp(rest, _target.Position, fraction), _figure.LeftArm.End.Position);
    }

    [Fact]
    public void A_pose_set_by_someone_else_each_frame_is_the_start_of_that_frame_s_solve()
    {
        _ik.SpineWeight = 0f;
        _ik.Weight = 0.5f;
        _target.Position = new Vector3(-0.5f, 1.3f, 0.3f);
        // This first solve leaves the arm in a solved pose, which the rotations written below must
        // replace as the starting point.
        _host.Step();
        // Something else poses the arm raised sideways; the half-weight solve now starts from there.
        var arm = _figure.LeftArm;
        // Turning a hanging arm by -90° about Z points it along -X, so the hand is at (-0.9, 1.5,
        // 0) and the expected midpoint is (-0.7, 1.4, 0.15).
        arm.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        arm.Lower.LocalRotation = Quaternion.Identity;
        var raisedHand = arm.End.Position;
        _host.Step();
        AssertNear(Vector3.Lerp(raisedHand, _target.Position, 0.5f), arm.End.Position);
    }
}
