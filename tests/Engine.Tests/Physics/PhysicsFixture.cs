/*
 * Gives the physics tests a world to run in, builders for common objects and a component that logs
 * callbacks. The fixture must be created before the builders are used, since they take no world as
 * argument. A test then adds ContactRecorder to an object, calls Steps and reads the log.
 * Callbacks reach the recorder while the frames run, so its state is complete once Steps returns.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A headless world whose frames are exactly one physics step long, with object builders.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        // Frame time equal to Step makes one frame one physics step. A test that changes
        // Host.FrameTime breaks that match, and Steps then counts frames only.
        Host = new HeadlessHost(frameTime: Step);
        SceneManager.Define("Empty", () => { });
        Host.LoadScene("Empty");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Steps(int count) => Host.RunFrames(count);

    /// <summary>
    /// Adds no Rigidbody, so the box is static until a test adds one or parents it to an object
    /// that has one.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = GameObject.Untagged)
    {
        var gameObject = new GameObject(name) { Tag = tag };
        gameObject.Transform.Position = position;
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return gameObject;
    }

    /// <summary>
    /// Comes with a Rigidbody, so the ball falls unless it is kinematic or a test turns its gravity
    /// off.
    /// </summary>
    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, string tag = GameObject.Untagged, bool kinematic = false)
    {
        var gameObject = new GameObject(name) { Tag = tag };
        gameObject.Transform.Position = position;
        gameObject.AddComponent<SphereCollider>().Radius = radius;
        gameObject.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return gameObject;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every contact and pointer event it receives as "label:Event:otherName:otherTag".</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Entries { get; } = [];
    /// <summary>
    /// Filled together with Entries, so equal indexes belong to the same event as long as neither
    /// list is cleared alone.
    /// </summary>
    public List<float> DeltaTimes { get; } = [];
    /// <summary>
    /// Set on enter only, as are the two fields below; stays and exits leave them as they were.
    /// </summary>
    public Collision? LastCollision;
    public Vector3 LastNormal;
    public Vector3 EnterRelativeVelocity;

    /// <summary>
    /// The entry starts with the event name. 3D contacts add the other object's name and tag, 2D
    /// ones the name alone, and mouse events nothing.
    /// </summary>
    private void Note(string entry)
    {
        Entries.Add(entry);
        DeltaTimes.Add(Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other) => Note($"TriggerEnter:{other.GameObject.Name}:{other.Tag}");
    protected override void OnTriggerStay(Collider other) => Note($"TriggerStay:{other.GameObject.Name}:{other.Tag}");
    protected override void OnTriggerExit(Collider other) => Note($"TriggerExit:{other.GameObject.Name}:{other.Tag}");

    protected override void OnCollisionEnter(Collision collision)
    {
        LastCollision = collision;
        // Without contact points the normal of an earlier collision stays in place, as
        // GetContact(0) needs at least one.
        if (collision.ContactCount > 0) LastNormal = collision.GetContact(0).Normal;
        EnterRelativeVelocity = collision.RelativeVelocity;
        Note($"CollisionEnter:{collision.GameObject.Name}:{collision.GameObject.Tag}");
    }

    protected override void OnCollisionStay(Collision collision) => Note($"CollisionStay:{collision.GameObject.Name}:{collision.GameObject.Tag}");
    protected override void OnCollisionExit(Collision collision) => Note($"CollisionExit:{collision.GameObject.Name}:{collision.GameObject.Tag}");
    protected override void OnMouseDown() => Note("MouseDown");
    protected override void OnMouseDrag() => Note("MouseDrag");
    protected override void OnMouseUp() => Note("MouseUp");
    protected override void OnTriggerEnter2D(Collider2D other) => Note($"TriggerEnter2D:{other.GameObject.Name}");
    protected override void OnTriggerExit2D(Collider2D other) => Note($"TriggerExit2D:{other.GameObject.Name}");

    /// <summary>The entries with runs of the same entry collapsed to one ("A, B, B, B, C" gives "A, B, C").</summary>
    public List<string> Collapsed()
    {
        var result = new List<string>();
        foreach (var entry in Entries)
        {
            // Compares with the last kept entry only, so an entry that returns later is kept
            // again: A, A, B, A gives A, B, A. Stays of two objects that alternate do not
            // collapse.
            if (result.Count == 0 || result[^1] != entry) result.Add(entry);
        }
        return result;
    }
}
