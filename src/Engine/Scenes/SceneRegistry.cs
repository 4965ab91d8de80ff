namespace Engine;

/// <summary>
/// The world's scenes: the active scene, the persistent scene of objects kept across loads, scene
/// definitions by name, the build scope in which new objects stay detached, and searches.
/// </summary>
internal sealed class SceneRegistry(World world)
{
    private readonly Dictionary<string, Action> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<LoadingWork>> _needs = new(StringComparer.Ordinal);
    private readonly Stack<List<GameObject>> _builds = new();
    private SceneLoadOperation? _pendingLoad;

    public Scene ActiveScene { get; private set; } = new("Untitled");

    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", persistent: true);

    public bool IsBuilding => _builds.Count > 0;

    public void Define(string name, Action build, IReadOnlyList<LoadingWork> needs)
    {
        _definitions[name] = build;
        _needs[name] = needs;
    }

    public bool IsDefined(string name) => _definitions.ContainsKey(name);

    public IEnumerable<string> DefinedScenes => _definitions.Keys;

    /// <summary>Runs <paramref name="build"/> with new objects kept detached; returns the roots it created.</summary>
    public List<GameObject> Build(Action build)
    {
        var roots = new List<GameObject>();
        _builds.Push(roots);
        try
        {
            build();
        }
        finally
        {
            _builds.Pop();
        }
        roots.RemoveAll(root => root.IsDestroyed || root.Transform.Parent is not null);
        return roots;
    }

    /// <summary>How many game objects have been created in this world.</summary>
    public long ObjectsCreated { get; private set; }

    public void AdoptNewObject(GameObject created)
    {
        ObjectsCreated++;
        if (_builds.TryPeek(out var build))
        {
            build.Add(created);
            return;
        }
        ActiveScene.AddRoot(created);
        created.ActiveInHierarchy = true;
    }

    /// <summary>Keeps the root lists in step with a parent change; the transform updates its own links.</summary>
    public void Reparent(GameObject moved, Transform? oldParent, Transform? newParent)
    {
        var scene = moved.Scene;
        if (oldParent is null) moved.RootScene?.RemoveRoot(moved);
        if (newParent is not null) return;
        if (scene is not null) scene.AddRoot(moved);
        else if (_builds.TryPeek(out var build) && !build.Contains(moved)) build.Add(moved);
    }

    public void MakePersistent(GameObject target)
    {
        if (target.IsDestroyed) return;
        if (target.Transform.Parent is not null) target.Transform.SetParent(null);
        var scene = target.RootScene;
        if (scene is null || scene.IsPersistent) return;
        scene.RemoveRoot(target);
        PersistentScene.AddRoot(target);
    }

    /// <summary>
    /// Requests a load; an immediate one switches at the end of this frame without waiting for the scene's
    /// needs, otherwise progress climbs over frames as the needs complete.
    /// </summary>
    public SceneLoadOperation RequestLoad(string name, bool immediate)
    {
        _pendingLoad?.Cancel();
        _pendingLoad = new SceneLoadOperation(name, allowActivation: true, immediate, _needs.GetValueOrDefault(name) ?? []);
        return _pendingLoad;
    }

    /// <summary>Called once per frame: advances a requested load and performs it when it may activate.</summary>
    public void AdvancePendingLoad()
    {
        var load = _pendingLoad;
        if (load is null) return;
        if (!IsDefined(load.SceneName))
        {
            Log.Error($"Scene '{load.SceneName}' cannot be loaded: no scene of that name is defined.");
            _pendingLoad = null;
            load.Fail();
            return;
        }
        load.AdvanceProgress();
        if (!load.ReadyToActivate) return;
        _pendingLoad = null;
        LoadNow(load.SceneName);
        load.Complete();
    }

    /// <summary>Replaces the active scene: its objects are destroyed, the named scene is built and started.</summary>
    public bool LoadNow(string name)
    {
        if (!_definitions.TryGetValue(name, out var definition))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is defined.");
            return false;
        }
        var old = ActiveScene;
        foreach (var root in old.GetRootGameObjects()) world.Destroyer.DestroyNow(root);
        old.IsLoaded = false;

        var scene = new Scene(name);
        ActiveScene = scene;
        var roots = Build(definition);
        foreach (var root in roots) scene.AddRoot(root);
        world.Lifecycle.ActivateRoots(roots);
        return true;
    }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    /// <summary>The first live object, depth first through the active scene and then the persistent one, that <paramref name="match"/> accepts with <paramref name="state"/>; the state is passed along rather than captured, so a search allocates nothing.</summary>
    public GameObject? FindObject<TState>(bool includeInactive, TState state, Func<GameObject, TState, bool> match)
    {
        var roots = ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindIn(roots[i], includeInactive, state, match) is { } found) return found;
        }
        roots = PersistentScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindIn(roots[i], includeInactive, state, match) is { } found) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects tagged <paramref name="tag"/>, allocating nothing once the list is large enough.</summary>
    public void FindObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        // A search that never finds walks every object.
        FindObject(includeInactive: false, (tag, results), static (node, state) =>
        {
            if (node.CompareTag(state.tag)) state.results.Add(node);
            return false;
        });
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class =>
        FindObject(includeInactive, 0, static (candidate, _) => candidate.GetComponent<T>() is not null)?.GetComponent<T>();

    public T[] FindAllComponents<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        FindAllComponents(results, includeInactive);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> with the components <see cref="FindAllComponents{T}(bool)"/> finds, in its order, allocating nothing once the list is large enough.</summary>
    public void FindAllComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        FindObject(includeInactive, results, static (node, list) =>
        {
            node.AddComponentsTo(list);
            return false;
        });
    }

    private static GameObject? FindIn<TState>(GameObject node, bool includeInactive, TState state, Func<GameObject, TState, bool> match)
    {
        if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy)) return null;
        if (match(node, state)) return node;
        var children = node.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindIn(children[i].GameObject, includeInactive, state, match) is { } found) return found;
        }
        return null;
    }
}
