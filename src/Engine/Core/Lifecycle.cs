/*
 * Turns changes in attachment, activity, the enabled flag and destruction into Awake, OnEnable,
 * Start, OnDisable and OnDestroy calls. Additions and activations are gathered into a pooled
 * batch, which Activate sorts, wakes and enables. Enable and Disable keep EnabledState and the
 * three repeating step lists in agreement, and Enable also queues a first Start. RunPendingStarts
 * drains that queue separately, so Start does not run inside the call that enabled the component.
 */
namespace Engine;

/// <summary>
/// Delivers creation, enable, first-frame, disable and destroy steps as objects are added, activated,
/// deactivated and destroyed. Every delivery re-checks the component's state first, so a step that
/// changes the hierarchy from inside another step never causes a step to run twice or out of turn.
/// </summary>
internal sealed class Lifecycle(World world)
{
    // A comparison rather than a comparer: sorting with a comparer makes a delegate of it every time.
    private static readonly Comparison<Component> ByOrder = StepList.CompareOrder;

    /// <summary>
    /// A stack of lists rather than one shared list, because a step can call back into this class
    /// while an outer batch is still being iterated.
    /// </summary>
    private readonly Stack<List<Component>> _listPool = new();
    /// <summary>
    /// These two lists swap roles in RunPendingStarts, so a component enabled by a running Start is
    /// queued in one while the other is iterated.
    /// </summary>
    private List<Component> _pendingStarts = [];
    private List<Component> _startsRunning = [];

    public StepList Updates { get; } = new(Step.Update);
    public StepList FixedUpdates { get; } = new(Step.FixedUpdate);
    public StepList LateUpdates { get; } = new(Step.LateUpdate);

    public void ComponentAdded(Component component)
    {
        // On an inactive object the component stays unwoken; Recompute picks it up when the object
        // becomes active.
        if (!component.GameObject.ActiveInHierarchy) return;
        var batch = Rent();
        batch.Add(component);
        Activate(batch);
        Return(batch);
    }

    public void RefreshComponent(Component component)
    {
        // An unwoken component is left to Activate, which reads Enabled after Awake, so OnEnable
        // cannot come before Awake.
        if (!component.Awoken || !component.GameObject.ActiveInHierarchy || component.IsDestroyed) return;
        if (component.Enabled && !component.EnabledState) Enable(component);
        else if (!component.Enabled && component.EnabledState) Disable(component);
    }

    /// <summary>Recomputes activity below <paramref name="changed"/> and delivers the steps that follow from it.</summary>
    public void RefreshHierarchy(GameObject changed)
    {
        var parent = changed.Transform.Parent;
        // A root has no parent to inherit activity from, so it counts as active only while a scene
        // holds it.
        var parentActive = parent is null ? IsLiveRoot(changed) : parent.GameObject.ActiveInHierarchy;
        var activated = Rent();
        var deactivated = Rent();
        Recompute(changed, parentActive, activated, deactivated);
        // All activity flags below the changed object are already updated here, so the first
        // OnDisable sees the final state of the whole subtree.
        foreach (var component in deactivated)
        {
            // An earlier OnDisable in this loop may have disabled this component or made its
            // object active again.
            if (component.EnabledState && !component.GameObject.ActiveInHierarchy) Disable(component);
        }
        Activate(activated);
        Return(activated);
        Return(deactivated);
    }

    /// <summary>Starts a batch of freshly attached root objects: creation and enable steps in step order.</summary>
    public void ActivateRoots(IReadOnlyList<GameObject> roots)
    {
        var activated = Rent();
        var deactivated = Rent();
        foreach (var root in roots) Recompute(root, IsLiveRoot(root), activated, deactivated);
        Activate(activated);
        Return(activated);
        Return(deactivated);
    }

    public void RunPendingStarts()
    {
        // Repeats until nothing is queued: if A's Start enables B, B starts in a second round of
        // the same call.
        while (_pendingStarts.Count > 0)
        {
            (_pendingStarts, _startsRunning) = (_startsRunning, _pendingStarts);
            _startsRunning.Sort(ByOrder);
            foreach (var component in _startsRunning)
            {
                // Cleared even when the start is skipped below, so a component disabled before its
                // first Start is queued again the next time it is enabled.
                component.PendingStart = false;
                if (component.IsDestroyed || component.Started || !component.EnabledState) continue;
                component.Started = true;
                component.Run(Step.Start);
            }
            _startsRunning.Clear();
        }
    }

    /// <summary>Disable and destroy steps for every component of a subtree that is being destroyed.</summary>
    public void Teardown(GameObject root)
    {
        var components = Rent();
        CollectComponents(root, components);
        // Two passes: every enabled component of the subtree gets OnDisable before the first
        // OnDestroy runs.
        foreach (var component in components)
        {
            if (component.EnabledState) Disable(component);
        }
        foreach (var component in components) TeardownComponent(component);
        Return(components);
    }

    public void TeardownComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (component.EnabledState) Disable(component);
        // A component that never woke gets no OnDestroy, but is still marked destroyed and
        // reported to the world.
        if (component.Awoken) component.Run(Step.OnDestroy);
        component.IsDestroyed = true;
        world.ComponentDestroyed(component);
    }

    private static bool IsLiveRoot(GameObject root) => root.RootScene is not null && !root.IsDestroyed;

    /// <summary>
    /// Runs no component steps; it only updates flags parent first and sorts components into the
    /// two lists. With an inactive parent, active is false for the whole subtree, whatever each
    /// child's ActiveSelf says.
    /// </summary>
    private void Recompute(GameObject node, bool parentActive, List<Component> activated, List<Component> deactivated)
    {
        var active = parentActive && node.ActiveSelf && !node.IsDestroyed;
        if (active != node.ActiveInHierarchy)
        {
            node.ActiveInHierarchy = active;
            (active ? activated : deactivated).AddRange(node.ComponentList);
            if (!active) world.ObjectDeactivated(node);
        }
        else if (active)
        {
            // Already active objects may still hold components that never woke (added while detached).
            foreach (var component in node.ComponentList)
            {
                if (!component.Awoken) activated.Add(component);
            }
        }
        var children = node.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Recompute(children[i].GameObject, active, activated, deactivated);
    }

    private void Activate(List<Component> batch)
    {
        if (batch.Count == 0) return;
        // Each component gets Awake and then OnEnable before the next one in the batch wakes.
        batch.Sort(ByOrder);
        foreach (var component in batch)
        {
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy) continue;
            if (!component.Awoken)
            {
                // Set before Awake runs, so a nested activation caused by Awake does not wake it
                // again.
                component.Awoken = true;
                component.Run(Step.Awake);
            }
            // Awake may have changed any of these. If it turned Enabled off and on again,
            // RefreshComponent has already enabled the component, and EnabledState prevents a
            // second OnEnable.
            if (component.Enabled && !component.EnabledState && !component.IsDestroyed && component.GameObject.ActiveInHierarchy)
                Enable(component);
        }
    }

    private void Enable(Component component)
    {
        // State and list membership are settled before OnEnable runs, so a component that disables
        // itself there goes through Disable and is taken out of the lists again.
        component.EnabledState = true;
        var steps = component.TypeInfo.Steps;
        if ((steps & StepKinds.Update) != 0) Updates.Add(component);
        if ((steps & StepKinds.FixedUpdate) != 0) FixedUpdates.Add(component);
        if ((steps & StepKinds.LateUpdate) != 0) LateUpdates.Add(component);
        // Start runs once per component, while PendingStart prevents a duplicate entry: enabling,
        // disabling and enabling again before the queue is drained leaves one entry.
        if (!component.Started && !component.PendingStart)
        {
            component.PendingStart = true;
            _pendingStarts.Add(component);
        }
        component.Run(Step.OnEnable);
    }

    private void Disable(Component component)
    {
        // A queued start is not removed here; RunPendingStarts skips it if the component is still
        // disabled by then.
        component.EnabledState = false;
        var steps = component.TypeInfo.Steps;
        if ((steps & StepKinds.Update) != 0) Updates.Remove(component);
        if ((steps & StepKinds.FixedUpdate) != 0) FixedUpdates.Remove(component);
        if ((steps & StepKinds.LateUpdate) != 0) LateUpdates.Remove(component);
        component.Run(Step.OnDisable);
    }

    private static void CollectComponents(GameObject node, List<Component> results)
    {
        // Copies the components out, so steps run during teardown can alter the hierarchy without
        // disturbing the iteration.
        results.AddRange(node.ComponentList);
        var children = node.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) CollectComponents(children[i].GameObject, results);
    }

    private List<Component> Rent() => _listPool.Count > 0 ? _listPool.Pop() : [];

    /// <summary>
    /// The list is cleared and may be handed out again at once, so the caller must not use it
    /// afterwards.
    /// </summary>
    private void Return(List<Component> list)
    {
        list.Clear();
        _listPool.Push(list);
    }
}
