using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The shapes of triggers that left the world, for the next trigger of the same collider type and size: a trigger on
/// an object made again and again (a pin of the rope placed for every throw) takes the last one's shape rather than a
/// new one. A trigger's shape belongs to no body, and two shapes of one type and size are alike. A few are kept, in a
/// list searched through, so that a trigger rebuilt at ever new sizes does not fill memory.
/// </summary>
internal sealed class SpareShapes
{
    private const int Capacity = 32;

    private readonly List<(Type Kind, Vector3 Size, RigidBodyShape Shape)> _spare = new(Capacity);

    /// <summary>A kept shape of <paramref name="collider"/>'s type and the given size, or a new one.</summary>
    public RigidBodyShape Take(Collider collider, Vector3 size)
    {
        var kind = collider.GetType();
        for (var i = 0; i < _spare.Count; i++)
        {
            var (spareKind, spareSize, shape) = _spare[i];
            if (spareKind != kind || spareSize != size) continue;
            _spare[i] = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            return shape;
        }
        return collider.CreateShape(size);
    }

    public void Give(Collider collider, Vector3 size, RigidBodyShape shape)
    {
        if (_spare.Count < Capacity) _spare.Add((collider.GetType(), size, shape));
    }
}
