namespace Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a transform and a list of components.
/// Created during play it joins the active scene at once; created while a scene or a template is being
/// built it stays detached until the build is attached to the scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : base(name)
    {
        Transform = new Transform(this);
        World.Current.Scenes.AdoptNewObject(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Set on root objects only: the scene that holds this root. Null while detached.</summary>
    internal Scene? RootScene { get; set; }

    /// <summary>The scene this object belongs to, or null while it is detached (being built).</summary>
    public Scene? Scene
    {
        get
        {
            var root = Transform.Root.GameObject;
            return root.IsDestroyed ? null : root.RootScene;
        }
    }

    internal List<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.Current.Lifecycle.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        World.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        if (typeof(T) == typeof(Transform)) return Transform as T;
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AddComponentsTo(results);
    }

    /// <summary>Appends this object's live components of type T to <paramref name="results"/>.</summary>
    internal void AddComponentsTo<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed) results.Add(match);
        }
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed) results.Add(match);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = Transform; node is not null; node = node.Parent)
        {
            var found = node.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindObject(includeInactive: false, name, static (o, wanted) => o.Name == wanted);

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.Scenes.FindObject(includeInactive: false, tag, static (o, wanted) => o.CompareTag(wanted));

    /// <summary>Every active object with this tag in the loaded scenes, in hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> with what <see cref="FindGameObjectsWithTag(string)"/> returns, without a new array.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => World.Current.Scenes.FindObjectsWithTag(tag, results);
}
