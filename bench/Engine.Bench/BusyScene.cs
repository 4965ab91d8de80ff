/*
 * Builds a fixed, crowded scene on a headless host and advances it one frame per Step, as the load
 * behind the frame measurements. The constructor defines the scene and then loads it by name, with
 * Build creating the objects. Small behaviours keep the load from dying down, and the two counts
 * let a caller check that tweens and physics are active.
 */
using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// A scene that keeps every subsystem of the frame loop busy: 500 components stepping each frame,
/// 300 tweens that restart as soon as they finish, 50 rigid bodies falling onto a floor and bouncing
/// in the x–y plane, and 5 triggers they pass through.
/// </summary>
public sealed class BusyScene : IDisposable
{
    public const int ComponentCount = 500;
    public const int TweenCount = 300;
    public const int BodyCount = 50;
    public const int TriggerCount = 5;

    private readonly HeadlessHost _host;

    public BusyScene()
    {
        Log.Enabled = false;
        _host = new HeadlessHost();
        SceneManager.Define("Busy", Build);
        _host.LoadScene("Busy");
    }

    public void Step() => _host.Step();

    /// <summary>Trigger entries so far, to show the physics is really at work.</summary>
    public int TriggerEntries
    {
        get
        {
            // Each read searches for the counters again, so read this after the timed frames, not
            // within them.
            var total = 0;
            foreach (var counter in EngineObject.FindObjectsByType<TriggerCounter>()) total += counter.Entered;
            return total;
        }
    }

    public int RunningTweens => Tweens.ActiveCount;

    public void Dispose() => _host.Dispose();

    private static void Build()
    {
        // Capacity is set before any tween starts. Each mover holds at most one tween, so 320
        // leaves 20 to spare.
        Tweens.SetCapacity(TweenCount + 20, 10);

        for (var i = 0; i < ComponentCount; i++)
        {
            new GameObject("Spinner " + i).AddComponent<Spinner>();
        }

        for (var i = 0; i < TweenCount; i++)
        {
            var mover = new GameObject("Mover " + i).AddComponent<RestartingMover>();
            // Integer division fills rows of 20: mover 45 starts at x 5, y 2.
            mover.Transform.Position = new Vector3(i % 20, i / 20, -5f);
            // Phases run from 0 to 2.99, giving tweens of 0.5 to 3.49 seconds, so restarts spread
            // over many frames.
            mover.Phase = i * 0.01f;
        }

        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(60f, 1f, 2f);
        floor.Transform.Position = new Vector3(0f, -1f, 0f);

        for (var i = 0; i < BodyCount; i++)
        {
            var box = new GameObject("Body " + i);
            // Ten columns and five rows, 2.5 apart, so the spheres of diameter 1 start clear of
            // each other. Body 23 starts at x -4.5, y 7.
            box.Transform.Position = new Vector3(-12f + i % 10 * 2.5f, 2f + i / 10 * 2.5f, 0f);
            box.AddComponent<SphereCollider>().Radius = 0.5f;
            box.AddComponent<Rigidbody>().Mass = 1f;
            // Added after the Rigidbody, because Bouncer looks it up in Awake and later uses it
            // without a null check.
            box.AddComponent<Bouncer>();
        }

        for (var i = 0; i < TriggerCount; i++)
        {
            var zone = new GameObject("Trigger " + i).AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(4f, 4f, 2f);
            zone.Transform.Position = new Vector3(-10f + i * 5f, 3.5f, 0f);
            zone.GameObject.AddComponent<TriggerCounter>();
        }
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, 90f * Time.DeltaTime));
    }

    private sealed class RestartingMover : Behaviour
    {
        public float Phase;
        private TweenHandle _tween;

        protected override void Update()
        {
            if (_tween.IsActive()) return;
            // A mover heads for the far side: from x 15 it goes to 0, then to 20, then back to 0.
            var target = Transform.Position.X > 10f ? 0f : 20f;
            _tween = new TweenHandle(Transform.TweenMoveX(target, 0.5f + Phase).SetEase(Ease.InOutQuad));
        }
    }

    /// <summary>Kicks its body back up when it settles, so the pile never sleeps.</summary>
    private sealed class Bouncer : Behaviour
    {
        private Rigidbody? _body;

        protected override void Awake() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // The speed is squared, so 0.01 means slower than 0.1. Height is not checked, so a
            // body nearly still at the top of its arc is kicked too.
            if (_body!.Velocity.LengthSquared() < 0.01f) _body.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        }
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Entered;

        /// <summary>
        /// A body that bounces back into the zone counts again, so the total can exceed one entry
        /// per body and zone.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Entered++;
    }
}
