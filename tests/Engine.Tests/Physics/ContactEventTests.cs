/*
 * Checks the contact callbacks that physics sends to the two objects of a touching pair: which
 * ones arrive, in what order and with what data. xUnit builds a new instance for each test case,
 * so the fixture field gives each case its own world, and Dispose ends it. A test builds its
 * objects, adds a ContactRecorder to those it watches, runs frames through the fixture and
 * compares the recorded strings. The expected contacts follow from the sizes and positions chosen.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class ContactEventTests : IDisposable
{
    private readonly PhysicsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_ball_falling_through_a_trigger_tells_both_objects_enter_stay_exit()
    {
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true, tag: "Zone");
        var ball = PhysicsFixture.Ball("ball", new Vector3(0f, 2f, 0f), tag: "DeliveryBox");
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ballLog = ball.AddComponent<ContactRecorder>();
        // A frame of 0.05 s no longer matches the 0.02 s physics step, so the 24 frames cover 1.2
        // s, or about 60 steps. The delta time seen inside a callback must still be 0.02.
        _fixture.Host.FrameTime = 0.05f;

        _fixture.Steps(24);

        Assert.Equal(["TriggerEnter:ball:DeliveryBox", "TriggerStay:ball:DeliveryBox", "TriggerExit:ball:DeliveryBox"], zoneLog.Collapsed());
        Assert.Equal(["TriggerEnter:zone:Zone", "TriggerStay:zone:Zone", "TriggerExit:zone:Zone"], ballLog.Collapsed());
        // Collapsed hides repeats, so the raw count is checked as well: with one enter and one
        // exit, five or more entries mean at least three stays.
        Assert.True(zoneLog.Entries.Count > 4);
        Assert.All(zoneLog.DeltaTimes, delta => Assert.Equal(PhysicsFixture.Step, delta));
        Assert.True(ball.Transform.Position.Y < -1f, "a trigger never holds a body up");
    }

    [Fact]
    public void A_trigger_reports_static_and_kinematic_colliders_too()
    {
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        PhysicsFixture.Box("wall", new Vector3(0.5f, 0f, 0f), Vector3.One);
        PhysicsFixture.Ball("held", new Vector3(-0.5f, 0f, 0f), kinematic: true);
        var log = zone.AddComponent<ContactRecorder>();

        _fixture.Steps(2);

        // These are raw entries: the first step gives both enters and the second both stays, with
        // the wall ahead as it was created first.
        Assert.Equal(["TriggerEnter:wall:Untagged", "TriggerEnter:held:Untagged", "TriggerStay:wall:Untagged", "TriggerStay:held:Untagged"], log.Entries);
    }

    [Fact]
    public void A_ball_landing_on_a_floor_collides_until_it_is_lifted_off()
    {
        var floor = PhysicsFixture.Box("floor", Vector3.Zero, new Vector3(10f, 1f, 10f), tag: "Floor");
        var ball = PhysicsFixture.Ball("ball", new Vector3(0f, 1.5f, 0f), tag: "DeliveryBox");
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ballLog = ball.AddComponent<ContactRecorder>();

        _fixture.Steps(40);
        Assert.Equal(["CollisionEnter:floor:Floor", "CollisionStay:floor:Floor"], ballLog.Collapsed());
        Assert.Equal(["CollisionEnter:ball:DeliveryBox", "CollisionStay:ball:DeliveryBox"], floorLog.Collapsed());
        // The floor's top is at 0.5 and the ball's radius is 0.5, so the ball rests with its
        // centre at 1.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.05f);

        // The recorder stores this object in its enter callback. It describes the other side of
        // the contact, so the ball sees the floor's collider and a null body, as the floor has no
        // Rigidbody.
        var landing = ballLog.LastCollision!;
        Assert.Same(floor.GetComponent<BoxCollider>(), landing.Collider);
        Assert.Null(landing.Rigidbody);
        Assert.True(ballLog.LastNormal.Y > 0.99f, $"the floor pushes the ball up, normal {ballLog.LastNormal}");
        Assert.True(floorLog.LastNormal.Y < -0.99f, $"the floor sees the normal towards itself, normal {floorLog.LastNormal}");
        // Relative velocity is the other object's minus the receiver's own: a floor at 0 minus a
        // ball at -v gives +v for the ball, and the floor gets the opposite sign.
        Assert.True(ballLog.EnterRelativeVelocity.Y > 1f, $"the floor comes up at the falling ball, {ballLog.EnterRelativeVelocity}");
        Assert.True(floorLog.EnterRelativeVelocity.Y < -1f, $"the ball comes down at the floor, {floorLog.EnterRelativeVelocity}");
        Assert.Equal(0.5f, landing.GetContact(0).Point.Y, 0.05f);

        // Five steps last 0.1 s, so a ball sent up at 8 units per second rises a little under 0.8,
        // enough to part from the floor.
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        _fixture.Steps(5);
        Assert.Equal("CollisionExit:floor:Floor", ballLog.Collapsed()[^1]);
        Assert.Equal("CollisionExit:ball:DeliveryBox", floorLog.Collapsed()[^1]);
    }

    [Fact]
    public void Collisions_need_a_dynamic_body()
    {
        var wall = PhysicsFixture.Box("wall", Vector3.Zero, Vector3.One);
        // The ball reaches in to x = 0.3 and the wall out to x = 0.5, so they overlap by 0.2. The
        // silence therefore comes from the kinds of body, not from a gap.
        var held = PhysicsFixture.Ball("held", new Vector3(0.8f, 0f, 0f), kinematic: true);
        var log = wall.AddComponent<ContactRecorder>();
        var heldLog = held.AddComponent<ContactRecorder>();

        _fixture.Steps(5);

        Assert.Empty(log.Entries);
        Assert.Empty(heldLog.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_a_collider_ends_its_events_without_an_exit(bool trigger)
    {
        var pad = PhysicsFixture.Box("pad", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: trigger);
        var ball = PhysicsFixture.Ball("ball", new Vector3(0f, trigger ? 0.3f : 1.5f, 0f));
        // The ball at 0.3 starts inside the trigger and, without gravity, stays there. In the
        // solid case it falls from 1.5 and comes to rest on the pad.
        if (trigger) ball.GetComponent<Rigidbody>()!.UseGravity = false;
        var log = ball.AddComponent<ContactRecorder>();
        _fixture.Steps(30);
        Assert.NotEmpty(log.Entries);

        pad.GetComponent<BoxCollider>()!.Enabled = false;
        // Counted after the switch, so the comparison covers the ten later steps. An exit sent by
        // the switch itself would be found by the search for "Exit".
        var seen = log.Entries.Count;
        _fixture.Steps(10);

        Assert.Equal(seen, log.Entries.Count);
        Assert.DoesNotContain(log.Entries, entry => entry.Contains("Exit"));
        Assert.Equal(0, Engine.Physics.System.AreInContact(pad.GetComponent<BoxCollider>()!, ball.GetComponent<SphereCollider>()!) ? 1 : 0);
    }

    [Fact]
    public void A_collider_on_a_child_tells_the_child_and_the_body_s_object()
    {
        var floor = PhysicsFixture.Box("floor", Vector3.Zero, new Vector3(10f, 1f, 10f), tag: "Floor");
        var root = new GameObject("carrier");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var child = PhysicsFixture.Box("foot", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1f, 1f));
        child.Transform.SetParent(root.Transform);
        var rootLog = root.AddComponent<ContactRecorder>();
        var childLog = child.AddComponent<ContactRecorder>();
        var floorLog = floor.AddComponent<ContactRecorder>();

        _fixture.Steps(60);

        Assert.Same(body, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(["CollisionEnter:floor:Floor", "CollisionStay:floor:Floor"], rootLog.Collapsed());
        Assert.Equal(["CollisionEnter:floor:Floor", "CollisionStay:floor:Floor"], childLog.Collapsed());
        Assert.Equal(["CollisionEnter:foot:Untagged", "CollisionStay:foot:Untagged"], floorLog.Collapsed());
        // The foot rests with its centre at 1, which is the floor's top at 0.5 plus half its
        // height, and the root is 0.5 above the foot.
        Assert.Equal(1.5f, root.Transform.Position.Y, 0.05f);
        // The floor's entries name the foot, which holds the collider, while Collision.Transform
        // belongs to the object with the body.
        Assert.Same(root.Transform, floorLog.LastCollision!.Transform);
    }

    [Fact]
    public void Events_of_one_step_come_in_creation_order_enters_before_stays()
    {
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        var first = PhysicsFixture.Ball("first", Vector3.Zero);
        first.GetComponent<Rigidbody>()!.UseGravity = false;
        _fixture.Steps(1);
        var second = PhysicsFixture.Ball("second", new Vector3(2f, 0f, 0f));
        second.GetComponent<Rigidbody>()!.UseGravity = false;
        var third = PhysicsFixture.Ball("third", new Vector3(-2f, 0f, 0f));
        third.GetComponent<Rigidbody>()!.UseGravity = false;
        // Drops the enter of the first ball, so that the list holds the entries of a single step.
        log.Entries.Clear();

        _fixture.Steps(1);

        // The first ball is the oldest but comes last, because enters go ahead of stays. Creation
        // order ranks the entries within each group.
        Assert.Equal(["TriggerEnter:second:Untagged", "TriggerEnter:third:Untagged", "TriggerStay:first:Untagged"], log.Entries);
    }
}
