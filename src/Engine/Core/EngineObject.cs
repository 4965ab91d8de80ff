using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything that lives in the scene graph (objects and their components).
/// Destroyed objects stay reachable from old references; test them with <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static long s_nextId;

    protected EngineObject(string name)
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; }

    /// <summary>Creation order; also breaks ties between components of equal step order.</summary>
    internal long Id { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when a destroy has been requested for the end of the frame or after a delay.</summary>
    internal bool DestroyRequested { get; set; }

    public override string ToString() => Name;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        World.Current.Destroyer.Request(target, delay);
    }

    /// <summary>Destroys the object now: disable and destroy steps run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        World.Current.Destroyer.DestroyNow(target);
    }

    public static GameObject Instantiate(Template template) =>
        World.Current.Instantiate(template, null, keepLocalPlacement: true, null, null);

    /// <summary>A new instance under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject Instantiate(Template template, Transform? parent) =>
        World.Current.Instantiate(template, parent, keepLocalPlacement: true, null, null);

    /// <summary>A new instance placed at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Instantiate(template, parent, keepLocalPlacement: false, position, rotation);

    /// <summary>Keeps a root object (and its children) alive across scene loads; a child is detached first.</summary>
    public static void DontDestroyOnLoad(GameObject target) => World.Current.Scenes.MakePersistent(target);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        World.Current.Scenes.FindFirstComponent<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        World.Current.Scenes.FindAllComponents<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> with what <see cref="FindObjectsByType{T}(bool)"/> returns, without a new array.</summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class =>
        World.Current.Scenes.FindAllComponents(results, includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? target) => target is not null && !target.IsDestroyed;
}
