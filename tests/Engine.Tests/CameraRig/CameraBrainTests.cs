/*
 * Checks how a CameraBrain picks a virtual camera and moves the main camera to match it. The
 * constructor loads a scene and puts a Camera and the brain on one object; Vcam then adds virtual
 * cameras with a position, priority and lens. Stepping the host lets the brain choose, blend and
 * write the result to its own transform, which the tests read through MainPosition. Extensions on
 * a virtual camera can alter its state on the way.
 */
using System.Numerics;

namespace Engine.Tests.CameraRig;

public sealed class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraBrain _brain;

    public CameraBrainTests()
    {
        SceneManager.Define("Rig", () => { });
        _host.LoadScene("Rig");
        var main = new GameObject("main") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
    }

    public void Dispose() => _host.Dispose();

    private static VirtualCamera Vcam(string name, Vector3 position, int priority = 10, float fieldOfView = 60f)
    {
        var camera = new GameObject(name).AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Priority = priority;
        camera.Lens = new LensSettings(fieldOfView, 5f);
        return camera;
    }

    private Vector3 MainPosition => _brain.Transform.Position;

    [Fact]
    public void The_active_camera_with_the_highest_priority_drives_and_a_tie_goes_to_the_one_activated_last()
    {
        // Without a blend, the main camera's X after one step tells directly which virtual camera
        // drives it.
        _brain.DefaultBlend = 0f;
        var low = Vcam("low", new Vector3(1, 0, 10), priority: 5);
        var high = Vcam("high", new Vector3(2, 0, 10), priority: 20);
        var inactiveHigher = Vcam("inactive", new Vector3(3, 0, 10), priority: 50);
        // Its priority of 50 would win, so this shows that inactive cameras are left out of the
        // choice.
        inactiveHigher.GameObject.SetActive(false);
        _host.Step();
        Assert.Same(high, _brain.ActiveVirtualCamera);
        Assert.Equal(2f, MainPosition.X, 4);

        high.GameObject.SetActive(false);
        _host.Step();
        Assert.Same(low, _brain.ActiveVirtualCamera);

        // It has the same priority as the low camera, so only the later activation can decide.
        var tie = Vcam("tie", new Vector3(4, 0, 10), priority: 5);
        _host.Step();
        Assert.Same(tie, _brain.ActiveVirtualCamera);
        Assert.Equal(4f, MainPosition.X, 4);
    }

    [Fact]
    public void A_switch_blends_with_ease_in_out_over_the_blend_time_lens_included()
    {
        _brain.DefaultBlend = 1f;
        var from = Vcam("from", new Vector3(0, 0, 10), fieldOfView: 40f);
        // This step makes the first camera the active one. Without it there would be nothing to
        // blend from when the second appears.
        _host.Step();
        var to = Vcam("to", new Vector3(10, 0, 10), fieldOfView: 80f);
        // The blend has to start from this camera's view even though it is now inactive.
        from.GameObject.SetActive(false);

        var xs = new List<float>();
        var fieldOfViewHalfway = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            xs.Add(MainPosition.X);
            if (i == 29) fieldOfViewHalfway = _brain.GetComponent<Camera>()!.FieldOfView;
        }
        Assert.Same(to, _brain.ActiveVirtualCamera);
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second >= pair.First));
        // Index 29 is the 30th of 60 steps, half of the one-second blend. Ease in-out passes the
        // midpoint there, just as a straight line would.
        Assert.InRange(xs[29], 4.5f, 5.5f);
        // Ease in-out: the first and last quarters cover less ground than a straight line would.
        Assert.True(xs[14] < 2.5f && xs[44] > 7.5f, $"quarter marks {xs[14]}, {xs[44]}");
        Assert.InRange(fieldOfViewHalfway, 58f, 62f);
        // Two spare frames absorb rounding in the summed frame times before the blend must be
        // over.
        _host.RunFrames(2);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, MainPosition.X, 4);
        Assert.Equal(80f, _brain.GetComponent<Camera>()!.FieldOfView, 3);
    }

    [Fact]
    public void A_zero_blend_cuts_in_the_frame_of_the_switch()
    {
        _brain.DefaultBlend = 0f;
        Vcam("from", new Vector3(0, 0, 10));
        _host.Step();
        // Both cameras have priority 10 and the first stays active, so the newer one takes over by
        // the tie rule.
        Vcam("to", new Vector3(10, 0, 10));
        _host.Step();
        Assert.Equal(10f, MainPosition.X, 4);
        Assert.False(_brain.IsBlending);
    }

    [Fact]
    public void Following_with_damping_closes_the_gap_smoothly_and_looking_at_turns_the_view_to_the_target()
    {
        var target = new GameObject("target");
        var follower = Vcam("follower", Vector3.Zero);
        follower.Follow = target.Transform;
        follower.LookAt = target.Transform;
        follower.FollowOffset = new Vector3(0, 1, 10);
        follower.Damping = new Vector3(0.5f, 0.5f, 0.5f);
        // The first step places the camera at its full offset at once; damping applies only to
        // later movement.
        _host.Step();
        Assert.Equal(new Vector3(0, 1, 10), MainPosition);

        target.Transform.Position = new Vector3(4, 0, 0);
        _host.Step();
        var afterOne = MainPosition.X;
        // One frame covers some of the 4 units but at most 1. Half a second later, as long as the
        // damping value, no more than 0.1 may be left.
        Assert.InRange(afterOne, 0.01f, 1f);
        _host.RunSeconds(0.5f);
        Assert.InRange(MainPosition.X, 3.9f, 4f);

        // A camera looks along its local -Z axis, so turning that axis by its rotation gives the
        // view direction.
        var view = Vector3.Transform(-Vector3.UnitZ, _brain.Transform.Rotation);
        var toTarget = Vector3.Normalize(target.Transform.Position - MainPosition);
        Assert.True(Vector3.Dot(view, toTarget) > 0.999f, $"view {view}, to target {toTarget}");
    }

    /// <summary>
    /// Records the stages it is called for and overrides X after the Body stage only, leaving Y and
    /// Z as the follow step set them.
    /// </summary>
    private sealed class PinX : CameraExtension
    {
        public float X;
        public List<CameraStage> Stages { get; } = [];

        protected internal override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            if (stage == CameraStage.Body) state.RawPosition.X = X;
        }
    }

    [Fact]
    public void The_post_stage_hook_runs_after_each_stage_and_can_pin_x_until_it_is_disabled()
    {
        _brain.DefaultBlend = 0f;
        var target = new GameObject("target");
        var camera = Vcam("follower", Vector3.Zero);
        camera.Follow = target.Transform;
        camera.Damping = Vector3.Zero;
        var pin = camera.GameObject.AddComponent<PinX>();
        pin.X = -2f;

        target.Transform.Position = new Vector3(5, 3, 0);
        _host.Step();
        // A single step must call the hook once per stage, in this order.
        Assert.Equal([CameraStage.Body, CameraStage.Aim, CameraStage.Finalize], pin.Stages);
        // Y and Z still follow the target at (5, 3, 0) with the default offset of 10 along Z; only
        // X is pinned.
        Assert.Equal(new Vector3(-2, 3, 10), MainPosition);

        // The pin must not linger in the camera's state: with zero damping, X is back at the
        // target's 5 after one step.
        pin.Enabled = false;
        _host.Step();
        Assert.Equal(new Vector3(5, 3, 10), MainPosition);
    }
}
