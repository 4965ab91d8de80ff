using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// A collider switched on in a running world takes a shape that destroyed colliders of its type left, at its own size:
/// it allocates nothing and then behaves as a collider built with a new shape.
/// </summary>
public sealed class ShapeReuseTests : IDisposable
{
    private const float BallRadius = 0.25f;

    private readonly PhysicsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    public static TheoryData<string, float> Kinds => new()
    {
        // kind, top of the collider built at size 2 (the destroyed ones were built at sizes 1 and 3)
        { "static box", 1.5f },
        { "static capsule", 1.5f },
        { "sphere on a body", 1.2f },
        { "trigger box", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_collider_switched_on_after_others_were_destroyed_allocates_nothing_and_has_its_own_size(string kind, float top)
    {
        // The second lap is measured: the first one warms up what every world grows once.
        var (first, _) = SwitchOnAfterOthersWereDestroyed(kind, 3f);
        EngineObject.Destroy(first.GameObject);
        var (target, allocated) = SwitchOnAfterOthersWereDestroyed(kind, 2f);

        Assert.Equal(0, allocated);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var hit, hitTriggers: true));
        Assert.Same(target, hit.Collider);
        Assert.Equal(top, hit.Point.Y, 2e-3f);

        // A ball dropped on it lands on its top, or falls through a trigger and is reported.
        var ball = PhysicsFixture.Ball("ball", new Vector3(0f, top + 1f, 0f), BallRadius);
        var log = ball.AddComponent<ContactRecorder>();
        _fixture.Steps(120);
        if (target.IsTrigger)
        {
            Assert.Contains($"TriggerEnter:{kind}:Untagged", log.Entries);
            Assert.True(ball.Transform.Position.Y < -top);
        }
        else
        {
            Assert.Contains($"CollisionEnter:{kind}:Untagged", log.Entries);
            Assert.Equal(top + BallRadius, ball.Transform.Position.Y, 2e-2f);
        }
    }

    [Fact]
    public void Colliders_switched_on_together_never_share_a_shape()
    {
        var earlier = Build("static box", 1f, new Vector3(-20f, 0f, 0f));
        _fixture.Steps(1);
        EngineObject.Destroy(earlier.GameObject);
        _fixture.Steps(1);
        var left = Build("static box", 1f, new Vector3(-3f, 0f, 0f));
        var right = Build("static box", 2f, new Vector3(3f, 0f, 0f));
        _fixture.Steps(1);

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-3f, 10f, 0f), -Vector3.UnitY), out var leftHit));
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(3f, 10f, 0f), -Vector3.UnitY), out var rightHit));
        Assert.Same(left, leftHit.Collider);
        Assert.Equal(0.75f, leftHit.Point.Y, 2e-3f);
        Assert.Same(right, rightHit.Collider);
        Assert.Equal(1.5f, rightHit.Point.Y, 2e-3f);
    }

    /// <summary>
    /// Three colliders of the kind built at size 1 and destroyed, then one of <paramref name="size"/> built switched off
    /// and switched on: that collider and the bytes its switch-on and the step after it took.
    /// </summary>
    private (Collider Target, long Allocated) SwitchOnAfterOthersWereDestroyed(string kind, float size)
    {
        var earlier = new List<Collider>();
        for (var i = 0; i < 3; i++) earlier.Add(Build(kind, 1f, new Vector3(i * 5f - 20f, 0f, 0f)));
        _fixture.Steps(2);
        foreach (var collider in earlier) EngineObject.Destroy(collider.GameObject);
        _fixture.Steps(2);
        var target = Build(kind, size, Vector3.Zero, switchedOn: false);
        _fixture.Steps(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        target.Enabled = true;
        _fixture.Steps(1);
        return (target, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A collider of the kind whose dimensions grow with <paramref name="size"/> (its top sits at 0.75 × size, 0.6 × size
    /// for the sphere), switched off from the start unless <paramref name="switchedOn"/>, as a level builds an obstacle.
    /// </summary>
    private static Collider Build(string kind, float size, Vector3 position, bool switchedOn = true)
    {
        var gameObject = new GameObject(kind);
        gameObject.SetActive(false);
        gameObject.Transform.Position = position;
        var collider = AddCollider(gameObject, kind, size);
        collider.Enabled = switchedOn;
        gameObject.SetActive(true);
        return collider;
    }

    private static Collider AddCollider(GameObject gameObject, string kind, float size)
    {
        switch (kind)
        {
            case "static box":
            case "trigger box":
                var box = gameObject.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 1.5f, 1f) * size;
                box.IsTrigger = kind == "trigger box";
                return box;
            case "static capsule":
                var capsule = gameObject.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f * size;
                capsule.Height = 1.5f * size;
                return capsule;
            case "sphere on a body":
                var sphere = gameObject.AddComponent<SphereCollider>();
                sphere.Radius = 0.6f * size;
                gameObject.AddComponent<Rigidbody>().IsKinematic = true;
                return sphere;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "an unknown kind");
        }
    }
}
