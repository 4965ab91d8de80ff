using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// One frame of aiming: a 32-particle rope held at strain 6 in a V around the held (kinematic) box, its
/// length kept by the cursor every frame, drawn through a line renderer. Runs in-process after a warm-up.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class RopeBenchmark
{
    private HeadlessHost? _host;
    private Rope? _rope;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.Define("Rope bench", () => { });
        _host.LoadScene("Rope bench");

        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var body = box.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = box.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1f;

        var start = new GameObject("start pin").Transform;
        start.Position = new Vector3(-1.5f, 0f, 0f);
        var end = new GameObject("end pin").Transform;
        end.Position = new Vector3(1.5f, 0f, 0f);
        var holder = new GameObject("rope");
        holder.SetActive(false);
        _rope = holder.AddComponent<Rope>();
        _rope.StartPin = start;
        _rope.EndPin = end;
        holder.AddComponent<LineRenderer>();
        holder.SetActive(true);
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        var rope = _rope!;
        var change = 1.5f * _host!.FrameTime;
        rope.ChangeLength(rope.Strain <= 6f ? rope.RestLength - change : rope.RestLength + change);
        rope.RecomputeRestPositions();
        _host.Step();
    }
}
