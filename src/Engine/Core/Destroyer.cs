/*
 * Queues destruction requests against game time and carries them out. Request records a target
 * with its due time, ProcessDue collects the entries that have come due, and DestroyNow tears each
 * one down. DestroyNow is also the direct route for immediate destruction, bypassing the queue.
 */
namespace Engine;

/// <summary>Destroys objects and components now, at the end of the frame, or after a delay of game time.</summary>
internal sealed class Destroyer(World world)
{
    private readonly List<(EngineObject Target, double Due)> _requests = [];
    private readonly List<EngineObject> _due = [];

    public void Request(EngineObject target, float delay)
    {
        if (target is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own ('{target.Name}'); destroy its object instead.");
            return;
        }
        target.DestroyRequested = true;
        // A negative delay counts as zero, so the target is due at the next ProcessDue.
        _requests.Add((target, world.Clock.TimeAsDouble + Math.Max(0f, delay)));
    }

    /// <summary>Moves every delayed destruction's due time by <paramref name="offset"/>, as when game time starts again.</summary>
    public void Shift(double offset)
    {
        for (var i = 0; i < _requests.Count; i++) _requests[i] = (_requests[i].Target, _requests[i].Due + offset);
    }

    /// <summary>Runs at the end of every frame: destroys what is due.</summary>
    public void ProcessDue()
    {
        if (_requests.Count == 0) return;
        var now = world.Clock.TimeAsDouble;
        // Walking backwards keeps RemoveAt from skipping entries, but fills _due in reverse: with
        // A and C due, it holds C, A.
        for (var i = _requests.Count - 1; i >= 0; i--)
        {
            if (_requests[i].Due > now) continue;
            _due.Add(_requests[i].Target);
            _requests.RemoveAt(i);
        }
        // The second backward walk restores request order. Destroy steps may call Request
        // meanwhile; that only touches _requests, so new entries wait for the next pass.
        for (var i = _due.Count - 1; i >= 0; i--) DestroyNow(_due[i]);
        _due.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        // An object queued twice, or destroyed along with its parent, is skipped here.
        if (target.IsDestroyed) return;
        switch (target)
        {
            case Transform:
                Log.Error($"A transform cannot be destroyed on its own ('{target.Name}'); destroy its object instead.");
                break;
            case Component component:
                world.Lifecycle.TeardownComponent(component);
                component.GameObject.RemoveComponent(component);
                break;
            case GameObject gameObject:
                DestroyObject(gameObject);
                break;
        }
    }

    private void DestroyObject(GameObject root)
    {
        world.Lifecycle.Teardown(root);
        MarkDestroyed(root);
        // RootScene is null for a child or detached object, leaving nothing to remove.
        root.RootScene?.RemoveRoot(root);
        root.Transform.DetachFromParentForDestroy();
    }

    private static void MarkDestroyed(GameObject node)
    {
        node.IsDestroyed = true;
        node.ActiveInHierarchy = false;
        // The transform is flagged here because it is held apart from the object's component list.
        node.Transform.IsDestroyed = true;
        var children = node.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }
}
