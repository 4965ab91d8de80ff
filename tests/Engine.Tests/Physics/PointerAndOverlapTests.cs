/*
 * Checks pointer events on 3D colliders, enter and exit events of flat colliders, and the overlap
 * test between flat shapes. The constructor adds a camera, which pointer presses need to find what
 * lies under them, to the world that the fixture field has already created. Event tests move the
 * pointer or the pins between frames and read ContactRecorder logs. The overlap test calls
 * Overlap2DSystem directly and runs no frames.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class PointerAndOverlapTests : IDisposable
{
    private readonly PhysicsFixture _fixture = new();

    public PointerAndOverlapTests()
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        // From z = 10 the centre of the screen falls on the origin, where the tests put the pin.
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.AddComponent<Camera>();
    }

    public void Dispose() => _fixture.Dispose();

    private static Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void The_pressed_collider_gets_down_drag_and_up()
    {
        var pin = PhysicsFixture.Box("pin", Vector3.Zero, Vector3.One, trigger: true);
        var other = PhysicsFixture.Box("other", new Vector3(3f, 0f, 0f), Vector3.One);
        var pinLog = pin.AddComponent<ContactRecorder>();
        var otherLog = other.AddComponent<ContactRecorder>();
        var input = _fixture.Host.Input;

        input.PressPointer(ScreenCentre);
        _fixture.Steps(1);
        // The press keeps hold of the pin: with the pointer 300 pixels away, the pin still gets a
        // drag in each of the two frames and then the release, while the other box gets nothing.
        input.MovePointer(ScreenCentre + new Vector2(300f, 0f));
        _fixture.Steps(2);
        input.ReleasePointer();
        _fixture.Steps(2);

        // The frame of the press gives a down without a drag, and the second frame after the
        // release adds nothing.
        Assert.Equal(["MouseDown", "MouseDrag", "MouseDrag", "MouseUp"], pinLog.Entries);
        Assert.Empty(otherLog.Entries);
    }

    [Fact]
    public void A_press_on_empty_space_or_taken_by_the_user_interface_reaches_no_collider()
    {
        var pin = PhysicsFixture.Box("pin", Vector3.Zero, Vector3.One);
        var log = pin.AddComponent<ContactRecorder>();
        var input = _fixture.Host.Input;

        // A point near the corner of the screen, away from the pin at its centre.
        input.PressPointer(new Vector2(10f, 10f));
        _fixture.Steps(2);
        input.ReleasePointer();
        _fixture.Steps(1);
        Assert.Empty(log.Entries);

        // Added only now, so the first half tests empty space alone. The second press does point
        // at the pin, and only the captured pointer keeps it away.
        _fixture.World.AddSystem(new PointerTakingUserInterface());
        input.PressPointer(ScreenCentre);
        _fixture.Steps(2);
        input.ReleasePointer();
        _fixture.Steps(1);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Flat_colliders_report_entering_and_leaving_a_trigger()
    {
        var log = Pointer();
        var pinObject = Pin("pin", -3f);
        var pinLog = pinObject.AddComponent<ContactRecorder>();

        // The square reaches 0.5 from the origin and the pin's radius is 0.25, so they overlap
        // while x is within 0.75 of 0. The enter comes at -0.5 and the exit at 2; the recorder
        // logs no 2D stays, so the raw entries can be compared.
        foreach (var x in new[] { -2f, -0.5f, 0f, 0.5f, 2f, 3f })
        {
            pinObject.Transform.Position = new Vector3(x, 0f, 0f);
            _fixture.Steps(1);
        }

        Assert.Equal(["TriggerEnter2D:pin", "TriggerExit2D:pin"], log.Entries);
        Assert.Equal(["TriggerEnter2D:pointer", "TriggerExit2D:pointer"], pinLog.Entries);
    }

    [Fact]
    public void A_pin_leaving_as_the_next_arrives_is_reported_before_the_arrival()
    {
        var log = Pointer();
        var first = Pin("first", 0f);
        var second = Pin("second", -3f);
        _fixture.Steps(1);

        first.Transform.Position = new Vector3(3f, 0f, 0f);
        second.Transform.Position = Vector3.Zero;
        _fixture.Steps(1);

        // Both changes fall in the same step. The exit must come first, so that a listener holding
        // one current pin drops the old one before it takes the new one.
        Assert.Equal(["TriggerEnter2D:first", "TriggerExit2D:first", "TriggerEnter2D:second"], log.Entries);
    }

    [Fact]
    public void A_pin_that_crosses_a_trigger_within_one_slow_frame_is_still_reported()
    {
        var log = Pointer();
        var pin = Pin("pin", -2f);
        // The pin is outside the trigger both before the frame, at -2, and after it, at 4. A check
        // made once a frame would miss it, so overlaps have to be tested at each physics step.
        pin.AddComponent<StepMover>().Step = new Vector3(2f, 0f, 0f);

        // One frame of three physics steps: the pin stands at 0 after the first and at 2 after the second.
        _fixture.Host.FrameTime = 3f * PhysicsFixture.Step;
        _fixture.Steps(1);

        Assert.Equal(["TriggerEnter2D:pin", "TriggerExit2D:pin"], log.Entries);
    }

    /// <summary>A unit square trigger at the origin, recording its contacts.</summary>
    private static ContactRecorder Pointer()
    {
        var pointer = new GameObject("pointer");
        pointer.AddComponent<BoxCollider2D>().IsTrigger = true;
        return pointer.AddComponent<ContactRecorder>();
    }

    private static GameObject Pin(string name, float x)
    {
        var pin = new GameObject(name);
        pin.Transform.Position = new Vector3(x, 0f, 0f);
        pin.AddComponent<CircleCollider2D>().Radius = 0.25f;
        return pin;
    }

    private sealed class StepMover : Behaviour
    {
        public Vector3 Step { get; set; }

        /// <summary>
        /// Runs once per physics step, so a slow frame moves the object several times.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// The circle at 1.3 is 0.3 from the bar's end, more than its radius of 0.2, and at 1.15 only
    /// 0.15. At 45° the point (0.9, 0) lies about 0.64 from the bar's axis and misses, although the
    /// upright bounds of the two shapes overlap. The point (0.75, 0.75) is 1.06 along the axis,
    /// just 0.06 past the end, and hits.
    /// </summary>
    [Theory]
    [InlineData("circle", 0f, 1.3f, 0f, false)]
    [InlineData("circle", 0f, 1.15f, 0f, true)]
    [InlineData("circle", 45f, 0.9f, 0f, false)]
    [InlineData("circle", 45f, 0.75f, 0.75f, true)]
    [InlineData("square", 0f, 1.15f, 0f, true)]
    [InlineData("square", 0f, 1.25f, 0f, false)]
    [InlineData("square", 45f, 0.9f, 0f, false)]
    [InlineData("square", 45f, 0.75f, 0.75f, true)]
    public void A_bar_turned_about_z_overlaps_where_it_is_drawn(string probeShape, float degrees, float x, float y, bool expected)
    {
        // A 2 × 0.2 bar: unturned it reaches x = ±1; turned by 45° its ends sit near (±0.71, ±0.71).
        var bar = new GameObject("bar");
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var barCollider = bar.AddComponent<BoxCollider2D>();
        barCollider.Size = new Vector2(2f, 0.2f);
        var probe = new GameObject("probe");
        probe.Transform.Position = new Vector3(x, y, 0f);
        Collider2D probeCollider = probeShape == "circle"
            ? probe.AddComponent<CircleCollider2D>()
            : probe.AddComponent<BoxCollider2D>();
        if (probeCollider is CircleCollider2D circle) circle.Radius = 0.2f;
        if (probeCollider is BoxCollider2D square) square.Size = new Vector2(0.4f, 0.4f);

        Assert.Equal(expected, Overlap2DSystem.Overlaps(barCollider, probeCollider));
        // The answer must not depend on which collider is passed first.
        Assert.Equal(expected, Overlap2DSystem.Overlaps(probeCollider, barCollider));
    }

    private sealed class PointerTakingUserInterface : IWorldSystem
    {
        public int Order => -1000;

        /// <summary>
        /// The flag must be set before the press is handed to colliders, or the pin would still get
        /// its mouse events.
        /// </summary>
        public void BeforeUpdate() => World.Current.PointerCapturedByUserInterface = true;
    }
}
