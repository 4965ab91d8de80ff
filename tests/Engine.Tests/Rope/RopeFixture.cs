using System.Numerics;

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

    /// <summary>A box-sized capsule body (radius 0.5, height 1) without gravity, so only the rope moves it.</summary>
    public static Rigidbody CreateBox(Vector3 position, float mass = 1f, bool kinematic = false)
    {
        var box = new GameObject("box");
        box.Transform.Position = position;
        var body = box.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        body.IsKinematic = kinematic;
        var capsule = box.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1f;
        return body;
    }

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
