using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// After each step, what touches what: trigger overlaps found by querying the tree with each trigger's bounds, and solid
/// contacts read from the simulation's contact list, each sampled for its events; both are then compared with the last step's.
/// </summary>
public sealed partial class PhysicsSystem
{
    private void FindTriggerOverlaps()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            JQuaternion orientation = trigger.WorldShapeRotation;
            JVector position = trigger.WorldCenter;
            shape.CalculateBoundingBox(orientation, position, out var box);

            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            for (var c = 0; c < _candidates.Count; c++)
            {
                if (_candidates[c] is not RigidBodyShape candidate || !_byShape.TryGetValue(candidate.ShapeId, out var other)) continue;
                if (SameBody(trigger, other)) continue;
                var owner = candidate.RigidBody!;
                if (NarrowPhase.Overlap(shape, candidate, orientation, owner.Orientation, position, owner.Position)) _triggerPairs.Touch(trigger, other, -1);
            }

            // Two triggers report each other when at least one of them moves with a body.
            for (var j = i + 1; j < _triggers.Count; j++)
            {
                var other = _triggers[j];
                if (trigger.AttachedRigidbody is null && other.AttachedRigidbody is null) continue;
                if (SameBody(trigger, other)) continue;
                JQuaternion otherOrientation = other.WorldShapeRotation;
                JVector otherPosition = other.WorldCenter;
                if (NarrowPhase.Overlap(shape, other.Shape!, orientation, otherOrientation, position, otherPosition)) _triggerPairs.Touch(trigger, other, -1);
            }
        }
        _candidates.Clear();
    }

    private static bool SameBody(Collider a, Collider b) => a.AttachedRigidbody is not null && a.AttachedRigidbody == b.AttachedRigidbody;

    private void FindSolidContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShape.TryGetValue(data.Key.Key1, out var first) || !_byShape.TryGetValue(data.Key.Key2, out var second)) continue;
            _collisionPairs.Touch(first, second, _samples.Count);
            _samples.Add(CollisionSample.From(ref data, first, second));
        }
    }
}
