using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// Ropes being aimed: each a 32-particle rope held at strain 6 in a V around its own held (kinematic) box, its
/// length kept by the cursor every frame, drawn through a line renderer; the ropes stand 5 units apart in a row, so
/// each sees the other ropes' boxes as far capsules. Beside them, far below, a grid of static capsules no rope reaches.
/// </summary>
public sealed class HeldRopes : IDisposable
{
    private const float Spacing = 5f;
    private const float FarBelow = -40f;

    private readonly HeadlessHost _host;
    private readonly List<Rope> _ropes = [];

    public HeldRopes(int ropes, int farCapsules)
    {
        _host = new HeadlessHost();
        SceneManager.Define("Held ropes", () => { });
        _host.LoadScene("Held ropes");
        for (var i = 0; i < farCapsules; i++) AddCapsule(new Vector3(i % 16 * 3f, FarBelow - i / 16 * 3f, 0f));
        for (var i = 0; i < ropes; i++) _ropes.Add(AddRope(new Vector3(i * Spacing, 0f, 0f)));
        // Long enough for every rope to take up its strain.
        for (var i = 0; i < 200; i++) Step();
    }

    public void Step()
    {
        var change = 1.5f * _host.FrameTime;
        foreach (var rope in _ropes)
        {
            rope.ChangeLength(rope.Strain <= 6f ? rope.RestLength - change : rope.RestLength + change);
            rope.RecomputeRestPositions();
        }
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static CapsuleCollider AddCapsule(Vector3 position)
    {
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = position;
        capsule.Radius = 0.5f;
        capsule.Height = 1f;
        return capsule;
    }

    private static Rope AddRope(Vector3 at)
    {
        var box = AddCapsule(at + new Vector3(0f, 0.1f, 0f));
        box.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var start = new GameObject("start pin").Transform;
        start.Position = at + new Vector3(-1.5f, 0f, 0f);
        var end = new GameObject("end pin").Transform;
        end.Position = at + new Vector3(1.5f, 0f, 0f);
        var holder = new GameObject("rope");
        holder.SetActive(false);
        var rope = holder.AddComponent<Rope>();
        rope.StartPin = start;
        rope.EndPin = end;
        holder.AddComponent<LineRenderer>();
        holder.SetActive(true);
        return rope;
    }
}
