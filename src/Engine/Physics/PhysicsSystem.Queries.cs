/*
 * Finds the nearest collider along a ray in two passes that share one best distance. The tree pass
 * covers solids and calls two stored delegates, one filtering candidates by layer and one dropping
 * unusable hits. Those delegates take no mask argument, so _rayLayerMask must be set before the
 * tree is queried. The optional second pass tests each trigger's shape directly and replaces the
 * best hit only when strictly nearer.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Ray casts: solid shapes through the simulation's tree, triggers one by one when asked for, the nearest hit winning.</summary>
public sealed partial class PhysicsSystem
{
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var length = ray.Direction.Length();
        // The negated comparisons also reject NaN, which a plain "less than or equal" test would
        // let through.
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        JVector origin = ray.Origin;
        // With a unit direction, the cast results are distances in world units, comparable with
        // maxDistance and usable to compute the hit point.
        JVector direction = ray.Direction / length;
        _rayLayerMask = layerMask;

        Collider? best = null;
        // Starting at maxDistance makes the trigger loop respect the range even when no solid was
        // hit. With a solid at 4, a trigger at 3.5 wins and one at 4 loses.
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayCandidate, _rayHit, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayCandidate, _rayHit, out proxy, out normal, out lambda);
        if (found && proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var solid))
        {
            best = solid;
            bestDistance = lambda;
            bestNormal = normal;
        }
        if (hitTriggers)
        {
            for (var i = 0; i < _triggers.Count; i++)
            {
                var trigger = _triggers[i];
                if (!InLayerMask(trigger, layerMask)) continue;
                JQuaternion orientation = trigger.WorldShapeRotation;
                JVector position = trigger.WorldCenter;
                if (!NarrowPhase.RayCast(trigger.Shape!, orientation, position, origin, direction, out var distance, out var surface)) continue;
                if (surface.LengthSquared() < 1e-12f || distance >= bestDistance) continue;
                best = trigger;
                bestDistance = distance;
                bestNormal = surface;
            }
        }
        if (best is null) return false;
        hit = new RaycastHit
        {
            Collider = best,
            Distance = bestDistance,
            Point = ray.Origin + (Vector3)direction * bestDistance,
            Normal = bestNormal,
            Rigidbody = best.AttachedRigidbody,
            Transform = best.AttachedRigidbody?.Transform ?? best.Transform,
        };
        return true;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var collider) && InLayerMask(collider, _rayLayerMask);

    // A shape that contains the ray's origin reports a zero normal; such hits are skipped.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;

    /// <summary>
    /// The layer number selects one bit, wrapped to 0–31: layer 3 tests bit value 8, and layer 35
    /// would test the same bit.
    /// </summary>
    private static bool InLayerMask(Collider collider, int layerMask) => (layerMask & (1 << (collider.GameObject.Layer & 31))) != 0;
}
