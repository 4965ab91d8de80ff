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

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_reachable_target_is_reached_and_the_bones_keep_their_lengths(float spineWeight)
    {
        _ik.SpineWeight = spineWeight;
        _target.Position = new Vector3(-0.55f, 1.3f, 0.3f);
        _host.RunFrames(3);

        var arm = _figure.LeftArm;
        AssertNear(_target.Position, arm.End.Position);
        Assert.Equal(0.3f, Vector3.Distance(arm.Upper.Position, arm.Lower.Position), 3);
        Assert.Equal(0.3f, Vector3.Distance(arm.Lower.Position, arm.End.Position), 3);
    }

    [Fact]
    public void An_unreachable_target_straightens_the_arm_towards_it()
    {
        _ik.SpineWeight = 0f;
        _target.Position = new Vector3(-3f, 1.5f, 0f);
        _host.Step();

        var arm = _figure.LeftArm;
        var shoulder = arm.Upper.Position;
        Assert.Equal(0.6f, Vector3.Distance(shoulder, arm.End.Position), 3);
        var toTarget = Vector3.Normalize(_target.Position - shoulder);
        Assert.True(Vector3.Dot(Vector3.Normalize(arm.End.Position - shoulder), toTarget) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(arm.Lower.Position - shoulder), toTarget) > 0.999f);
    }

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
        _host.RunFrames(10);
        AssertNear(Vector3.Lerp(rest, _target.Position, fraction), _figure.LeftArm.End.Position);
    }

    [Fact]
    public void A_pose_set_by_someone_else_each_frame_is_the_start_of_that_frame_s_solve()
    {
        _ik.SpineWeight = 0f;
        _ik.Weight = 0.5f;
        _target.Position = new Vector3(-0.5f, 1.3f, 0.3f);
        _host.Step();
        // Something else poses the arm raised sideways; the half-weight solve now starts from there.
        var arm = _figure.LeftArm;
        arm.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        arm.Lower.LocalRotation = Quaternion.Identity;
        var raisedHand = arm.End.Position;
        _host.Step();
        AssertNear(Vector3.Lerp(raisedHand, _target.Position, 0.5f), arm.End.Position);
    }
}
