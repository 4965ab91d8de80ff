using System.Numerics;
using Engine;

namespace Engine.Tests.Rope;

/// <summary>A rope between two pin objects in a fresh world, plus the tension keeping used while a pin is held.</summary>
internal sealed class RopeFixture : IDisposable
{
    public RopeFixture(Vector3 start, Vector3 end, Action<Engine.Rope>? configure = null)
    {
        Host = new HeadlessHost();
        SceneManager.Define("Rope", () => { });
        Host.LoadScene("Rope");
        StartPin = new GameObject("start pin").Transform;
        StartPin.Position = start;
        EndPin = new GameObject("end pin").Transform;
        EndPin.Position = end;
        var holder = new GameObject("rope");
        holder.SetActive(false);
        Rope = holder.AddComponent<Engine.Rope>();
        Rope.StartPin = StartPin;
        Rope.EndPin = EndPin;
        configure?.Invoke(Rope);
    }

    public HeadlessHost Host { get; }
    public Engine.Rope Rope { get; }
    public Transform StartPin { get; }
    public Transform EndPin { get; }

    public void Activate() => Rope.GameObject.SetActive(true);

    /// <summary>Shortens the rope while it is looser than <paramref name="maxStrain"/> and lengthens it above, 1.5 units a second.</summary>
    public void KeepStrain(float maxStrain)
    {
        var change = 1.5f * Time.DeltaTime;
        Rope.ChangeLength(Rope.Strain <= maxStrain ? Rope.RestLength - change : Rope.RestLength + change);
        Rope.RecomputeRestPositions();
    }

    public bool AllFinite()
    {
        foreach (var p in Rope.Positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A capsule standing along y that moves with its velocity and takes the rope's impulses.</summary>
internal sealed class CapsuleBody : Behaviour, IRopeCollider
{
    public float Radius = 0.5f;
    public float Height = 1f;
    public float Mass = 1f;
    public bool IsKinematic;

    public Vector3 Velocity { get; set; }

    public bool CollidesWithRope => IsActiveAndEnabled;

    public float InverseMass => IsKinematic ? 0f : 1f / Mass;

    public void GetCapsule(out Vector3 pointA, out Vector3 pointB, out float radius)
    {
        var half = MathF.Max(Height / 2f - Radius, 0f);
        pointA = Transform.Position - new Vector3(0, half, 0);
        pointB = Transform.Position + new Vector3(0, half, 0);
        radius = Radius;
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 point) => Velocity += impulse * InverseMass;

    protected override void FixedUpdate()
    {
        if (!IsKinematic) Transform.Position += Velocity * Time.DeltaTime;
    }
}
