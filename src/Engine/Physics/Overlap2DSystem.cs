using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Finds overlapping flat colliders once per frame, after tweens, routines and the user-interface
/// layout have placed them (so a wheel turned in a routine or by a tween is checked where it is drawn),
/// and after every physics step,
/// and reports the overlaps that end, then those that begin. A pair needs at least one trigger. Events of
/// each kind come in the colliders' creation order; a collider that is disabled or destroyed leaves its pairs without exit
/// events.
/// </summary>
public sealed class Overlap2DSystem : IWorldSystem
{
    private static readonly PairOrder ByColliders = new();
    private static readonly Comparison<(Collider2D First, Collider2D Second)> SortOrder = ByColliders.Compare;

    private readonly List<Collider2D> _colliders = [];
    private List<(Collider2D First, Collider2D Second)> _active = [];
    private List<(Collider2D First, Collider2D Second)> _current = [];
    private readonly List<(Collider2D First, Collider2D Second)> _exits = [];
    private readonly ContactMessenger _messenger = new();

    public int Order => 150;

    public int ColliderCount => _colliders.Count;

    // Also after every physics step: a wheel turned in a physics-step routine is then checked at each of its poses,
    // so a fast pin cannot jump across a trigger between two drawn frames when frames come slowly.
    void IWorldSystem.FixedStep(float deltaTime) => Detect();

    void IWorldSystem.LateUpdate() => Detect();

    private void Detect()
    {
        _current.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!Overlaps(a, b)) continue;
                _current.Add(a.Id < b.Id ? (a, b) : (b, a));
            }
        }
        CollectionsMarshal.AsSpan(_current).Sort(SortOrder);

        _exits.Clear();
        foreach (var pair in _active)
        {
            if (_current.BinarySearch(pair, ByColliders) < 0) _exits.Add(pair);
        }
        var previous = _active;
        _active = _current;
        _current = previous;

        // Exits go first: a pin that leaves as the next one arrives in the same frame leaves the trigger holding the new one.
        for (var i = 0; i < _exits.Count; i++) Deliver(_exits[i], ContactMessage.TriggerExit2D);
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (_current.BinarySearch(pair, ByColliders) >= 0) continue;
            Deliver(pair, ContactMessage.TriggerEnter2D);
        }
    }

    internal void Add(Collider2D collider)
    {
        if (collider.Registered) return;
        collider.Registered = true;
        _colliders.Add(collider);
    }

    internal void Remove(Collider2D collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        _colliders.Remove(collider);
        _active.RemoveAll(pair => pair.First == collider || pair.Second == collider);
        _exits.RemoveAll(pair => pair.First == collider || pair.Second == collider);
    }

    private void Deliver((Collider2D First, Collider2D Second) pair, ContactMessage message)
    {
        if (!pair.First.Registered || !pair.Second.Registered) return;
        _messenger.Send(pair.First.GameObject, message, collider2D: pair.Second);
        if (!pair.First.Registered || !pair.Second.Registered) return;
        _messenger.Send(pair.Second.GameObject, message, collider2D: pair.First);
    }

    internal static bool Overlaps(Collider2D a, Collider2D b) => (a, b) switch
    {
        (CircleCollider2D c1, CircleCollider2D c2) => Vector2.DistanceSquared(c1.WorldCenter, c2.WorldCenter) <= Square(c1.WorldRadius + c2.WorldRadius),
        (CircleCollider2D c, BoxCollider2D box) => CircleBox(c, box),
        (BoxCollider2D box, CircleCollider2D c) => CircleBox(c, box),
        (BoxCollider2D b1, BoxCollider2D b2) => BoxBox(b1, b2),
        _ => false,
    };

    private static float Square(float value) => value * value;

    private static bool CircleBox(CircleCollider2D circle, BoxCollider2D box)
    {
        var axisX = box.WorldAxisX;
        var axisY = new Vector2(-axisX.Y, axisX.X);
        var offset = circle.WorldCenter - box.WorldCenter;
        var local = new Vector2(Vector2.Dot(offset, axisX), Vector2.Dot(offset, axisY));
        var half = box.WorldHalfSize;
        var closest = Vector2.Clamp(local, -half, half);
        return Vector2.DistanceSquared(local, closest) <= Square(circle.WorldRadius);
    }

    // Separating axes: the two boxes overlap unless one of their four edge directions separates them.
    private static bool BoxBox(BoxCollider2D first, BoxCollider2D second)
    {
        var ax = first.WorldAxisX;
        var ay = new Vector2(-ax.Y, ax.X);
        var bx = second.WorldAxisX;
        var by = new Vector2(-bx.Y, bx.X);
        var ha = first.WorldHalfSize;
        var hb = second.WorldHalfSize;
        var offset = second.WorldCenter - first.WorldCenter;
        return !Separates(ax, offset, ax, ay, ha, bx, by, hb) && !Separates(ay, offset, ax, ay, ha, bx, by, hb) &&
               !Separates(bx, offset, ax, ay, ha, bx, by, hb) && !Separates(by, offset, ax, ay, ha, bx, by, hb);
    }

    private static bool Separates(Vector2 axis, Vector2 offset, Vector2 ax, Vector2 ay, Vector2 ha, Vector2 bx, Vector2 by, Vector2 hb)
    {
        var reachA = ha.X * MathF.Abs(Vector2.Dot(ax, axis)) + ha.Y * MathF.Abs(Vector2.Dot(ay, axis));
        var reachB = hb.X * MathF.Abs(Vector2.Dot(bx, axis)) + hb.Y * MathF.Abs(Vector2.Dot(by, axis));
        return MathF.Abs(Vector2.Dot(offset, axis)) > reachA + reachB;
    }

    private sealed class PairOrder : IComparer<(Collider2D First, Collider2D Second)>
    {
        public int Compare((Collider2D First, Collider2D Second) x, (Collider2D First, Collider2D Second) y)
        {
            var first = x.First.Id.CompareTo(y.First.Id);
            return first != 0 ? first : x.Second.Id.CompareTo(y.Second.Id);
        }
    }
}
