using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Shapes of colliders that left the world, for the next collider of the same type: the objects of a level that was
/// swapped out serve the colliders the next level switches on, and a trigger on an object made again and again (a pin
/// of the rope placed for every throw) takes the last one's shape rather than a new one. A kept shape belongs to no
/// body and no live collider, so the collider that takes it sets it to its own size. A bounded number are kept, so
/// that a world that once held many colliders does not keep all their shapes.
/// </summary>
internal sealed class SpareShapes<TShape> where TShape : Shape
{
    private const int Capacity = 64;

    private readonly List<(Type Kind, TShape Shape)> _spare = new(Capacity);

    /// <summary>A kept shape of <paramref name="collider"/>'s type, or null.</summary>
    public TShape? Take(Collider collider)
    {
        var kind = collider.GetType();
        for (var i = _spare.Count - 1; i >= 0; i--)
        {
            var (spareKind, shape) = _spare[i];
            if (spareKind != kind) continue;
            _spare[i] = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            return shape;
        }
        return null;
    }

    /// <summary>Forgets every kept shape (the simulation they were made for is gone).</summary>
    public void Clear() => _spare.Clear();

    public void Give(Collider collider, TShape shape) => Give(collider.GetType(), shape);

    /// <summary>Keeps <paramref name="shape"/> for the next collider of type <paramref name="kind"/>.</summary>
    public void Give(Type kind, TShape shape)
    {
        if (_spare.Count < Capacity) _spare.Add((kind, shape));
    }
}
