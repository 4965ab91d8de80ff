/*
 * Checks what a physics ray reports: the nearest surface point, distance, normal, collider and
 * body, and which colliders it passes by. The shape test takes its rows from Shapes and lets Build
 * make the matching object by name, so the two must list the same names. Except for the test with
 * a body, rays are cast right after the objects are built, with no frame run in between.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The hit points follow from the sizes set in Build. A box of size 2 scaled by 3 along y has
    /// its top at 3. A sphere takes the largest scale for its whole radius, so 0.5 becomes 1.5 even
    /// along z. A capsule of height 3 ends 1.5 from its centre, and moving the centre to 2 puts its
    /// top at 3.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Shapes => new()
    {
        // shape, ray origin, ray direction, expected hit point
        { "box", new Vector3(-10f, 0.3f, 0f), Vector3.UnitX, new Vector3(-1f, 0.3f, 0f) },
        { "box scaled", new Vector3(0f, 10f, 0f), -Vector3.UnitY, new Vector3(0f, 3f, 0f) },
        { "sphere", new Vector3(-10f, 0f, 0f), Vector3.UnitX, new Vector3(-0.5f, 0f, 0f) },
        { "sphere scaled", new Vector3(0f, 0f, 10f), -Vector3.UnitZ, new Vector3(0f, 0f, 1.5f) },
        { "capsule along y", new Vector3(0f, 10f, 0f), -Vector3.UnitY, new Vector3(0f, 1.5f, 0f) },
        { "capsule along y side", new Vector3(-10f, 0f, 0f), Vector3.UnitX, new Vector3(-0.5f, 0f, 0f) },
        { "capsule along x", new Vector3(-10f, 0f, 0f), Vector3.UnitX, new Vector3(-1.5f, 0f, 0f) },
        { "capsule with centre", new Vector3(0f, 10f, 0f), -Vector3.UnitY, new Vector3(0f, 3.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_hits_the_near_surface_of_each_shape(string shape, Vector3 origin, Vector3 direction, Vector3 expected)
    {
        var target = Build(shape);

        // The direction is made three times too long on purpose: the distance must still come out
        // in world units, not in multiples of the direction's length.
        Assert.True(Engine.Physics.Raycast(new Ray(origin, direction * 3f), out var hit));

        Assert.Same(target, hit.Collider.GameObject);
        Assert.Equal(expected.X, hit.Point.X, 2e-3f);
        Assert.Equal(expected.Y, hit.Point.Y, 2e-3f);
        Assert.Equal(expected.Z, hit.Point.Z, 2e-3f);
        Assert.Equal(Vector3.Distance(origin, expected), hit.Distance, 2e-3f);
        // Each ray meets its surface head-on, so the normal is the unit direction reversed.
        Assert.Equal(-direction.X, hit.Normal.X, 1e-2f);
        Assert.Equal(-direction.Y, hit.Normal.Y, 1e-2f);
        Assert.Equal(-direction.Z, hit.Normal.Z, 1e-2f);
        // Without a body the hit gives the transform of the collider's own object.
        Assert.Same(target.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_ray_misses_beside_a_collider_and_short_of_it()
    {
        PhysicsFixture.Box("box", Vector3.Zero, new Vector3(2f, 2f, 2f));

        // The box reaches y = 1, so a ray at 1.5 passes over it.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(-10f, 1.5f, 0f), Vector3.UnitX), out _));
        // The near face is 9 away from the origin of the ray, so a limit of 8.5 falls short and
        // 9.5 reaches it.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), out _, maxDistance: 8.5f));
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), out _, maxDistance: 9.5f));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(-10f, 0f, 0f), -Vector3.UnitX), out _));
    }

    [Fact]
    public void Triggers_are_ignored_unless_asked_for_and_layers_filter()
    {
        var trigger = PhysicsFixture.Box("trigger", new Vector3(-3f, 0f, 0f), Vector3.One, trigger: true);
        var wall = PhysicsFixture.Box("wall", Vector3.Zero, Vector3.One);
        wall.Layer = 4;
        var ray = new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX);

        // The trigger stands in front of the wall, yet the ray goes through it by default.
        Assert.True(Engine.Physics.Raycast(ray, out var solid));
        Assert.Same(wall, solid.Collider.GameObject);
        Assert.True(Engine.Physics.Raycast(ray, out var any, hitTriggers: true));
        Assert.Same(trigger, any.Collider.GameObject);
        // The trigger's near face is at -3.5, which is 6.5 from -10.
        Assert.Equal(6.5f, any.Distance, 1e-3f);
        // The mask has every bit set but that of layer 4, which removes the wall; the trigger is
        // still ignored, so nothing is left to hit.
        Assert.False(Engine.Physics.Raycast(ray, out _, layerMask: ~(1 << 4)));
    }

    [Fact]
    public void A_hit_on_a_body_s_child_collider_reports_the_body()
    {
        var root = new GameObject("root");
        var body = root.AddComponent<Rigidbody>();
        // A kinematic body does not fall during the step, so the child's top stays at 2.5.
        body.IsKinematic = true;
        var child = PhysicsFixture.Box("child", new Vector3(0f, 2f, 0f), Vector3.One);
        child.Transform.SetParent(root.Transform);
        _fixture.Steps(1);

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var hit));

        Assert.Same(child, hit.Collider.GameObject);
        Assert.Same(body, hit.Rigidbody);
        // With a body the transform is that of the body's object, while the collider is still the
        // child's.
        Assert.Same(root.Transform, hit.Transform);
        Assert.Equal(2.5f, hit.Point.Y, 1e-3f);
    }

    /// <summary>
    /// A name without a case gives an object with no collider, and the ray then hits nothing.
    /// </summary>
    private static GameObject Build(string shape)
    {
        var gameObject = new GameObject(shape);
        switch (shape)
        {
            case "box":
                gameObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            case "box scaled":
                gameObject.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                gameObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            case "sphere":
                // The radius is left at its default, which the expected hit at -0.5 shows to be
                // 0.5.
                gameObject.AddComponent<SphereCollider>();
                break;
            case "sphere scaled":
                gameObject.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                gameObject.AddComponent<SphereCollider>();
                break;
            case "capsule along y" or "capsule along y side":
                gameObject.AddComponent<CapsuleCollider>().Height = 3f;
                break;
            case "capsule along x":
                var alongX = gameObject.AddComponent<CapsuleCollider>();
                alongX.Height = 3f;
                // Direction 0 lays the capsule along x, so the ray meets its rounded end at -1.5
                // instead of its side at -0.5.
                alongX.Direction = 0;
                break;
            case "capsule with centre":
                var offset = gameObject.AddComponent<CapsuleCollider>();
                offset.Height = 3f;
                offset.Center = new Vector3(0f, 2f, 0f);
                break;
        }
        return gameObject;
    }
}
