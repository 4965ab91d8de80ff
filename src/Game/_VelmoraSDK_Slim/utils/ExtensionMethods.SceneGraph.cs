using Engine;

namespace VelmoraSDKSlim;

/// <summary>Searches of the scene graph and helpers on objects and transforms.</summary>
public static partial class ExtensionMethods
{
    /// <summary>
    /// The descendant with this name: a direct child (or "a/b" path) wins; otherwise the first child
    /// branch, in child order, that holds a match, by the same rule inside it.
    /// </summary>
    public static Transform? FindDeepChild(this Transform? aParent, string aName)
    {
        if (aParent is null) return null;
        var direct = aParent.Find(aName);
        if (direct is not null) return direct;
        for (var i = 0; i < aParent.ChildCount; i++)
        {
            var found = aParent.GetChild(i).FindDeepChild(aName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>As <see cref="FindDeepChild(Transform?, string)"/>, then the object itself or its component T.</summary>
    public static T? FindDeepChild<T>(this Transform? aParent, string aName) where T : class
    {
        var found = aParent.FindDeepChild(aName);
        if (found is null) return null;
        return typeof(T) == typeof(GameObject) ? found.GameObject as T : found.GetComponent<T>();
    }

    /// <summary>Pre-order depth-first search that also tests the node itself.</summary>
    public static Transform? Search(this Transform target, string name)
    {
        if (target.GameObject.Name == name) return target;
        for (var i = 0; i < target.ChildCount; i++)
        {
            var found = target.GetChild(i).Search(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Walks up to the first ancestor-or-self holding a descendant of that name, at most i_Deep - 1 steps, or to the root.</summary>
    public static Transform? FindParentThatHasChild(this Transform? target, string name, int i_Deep)
    {
        if (target is null) return null;
        var node = target;
        for (var step = 0; ; step++)
        {
            if (node.FindDeepChild(name) is not null || step >= i_Deep - 1 || node.Parent is null) return node;
            node = node.Parent;
        }
    }

    /// <summary>The value (object or component T) of the last node with this exact name in depth-first order.</summary>
    public static T? FindObject<T>(this GameObject target, string name, bool includeInactive, bool global) where T : class
    {
        var start = global ? target.Transform.Root : target.Transform;
        T? result = null;
        var matched = false;
        Visit(start, node =>
        {
            if (!string.Equals(node.GameObject.Name, name, StringComparison.Ordinal)) return;
            matched = true;
            result = typeof(T) == typeof(GameObject) ? node.GameObject as T : node.GetComponent<T>();
        }, includeInactive);
        return matched ? result : null;
    }

    /// <summary>The component T of the first node with the tag, in the subtree or (global) in every root of the active scene.</summary>
    public static T? FindObjectTag<T>(this GameObject target, string tag, bool includeInactive, bool global) where T : class
    {
        var starts = global
            ? SceneManager.ActiveScene.GetRootGameObjects().Select(o => o.Transform)
            : [target.Transform];
        var inactive = global || includeInactive;
        foreach (var start in starts)
        {
            Transform? hit = null;
            Visit(start, node => { if (hit is null && node.GameObject.CompareTag(tag)) hit = node; }, inactive);
            if (hit is not null) return hit.GetComponent<T>();
        }
        return null;
    }

    /// <summary>Every component T under every root of every loaded scene, inactive included.</summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class => [.. EngineObject.FindObjectsByType<T>(includeInactive: true)];

    public static T? GetComponenetByTagSafe<T>(this Component component, string tag) where T : class =>
        GameObject.FindWithTag(tag)?.GetComponent<T>();

    public static List<T> GetComponenetsByTagSafe<T>(this Component component, string tag) where T : class =>
        GameObject.FindGameObjectsWithTag(tag).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>Component T of every node under the component (inactive included) whose tag matches; nodes without T give an empty entry.</summary>
    public static List<T?> GetComponenetsInChildrenByTagSafe<T>(this Component component, string tag) where T : class
    {
        var results = new List<T?>();
        Visit(component.Transform, node => { if (node.GameObject.CompareTag(tag)) results.Add(node.GetComponent<T>()); }, includeInactive: true);
        return results;
    }

    /// <summary>The second T found in the subtree (the first is taken to be the root's own).</summary>
    public static T? GetComponentInChildrenNoRoot<T>(this Transform target) where T : class
    {
        var found = target.GameObject.GetComponentsInChildren<T>(includeInactive: true);
        return found.Length >= 2 ? found[1] : null;
    }

    public static T? GetSafeComponent<T>(this GameObject target) where T : class => target.GetComponent<T>();

    public static void Reset(this Transform target)
    {
        target.LocalPosition = System.Numerics.Vector3.Zero;
        target.LocalRotation = System.Numerics.Quaternion.Identity;
        target.LocalScale = System.Numerics.Vector3.One;
    }

    public static void AddX(this Transform target, float x) => target.Position += new System.Numerics.Vector3(x, 0, 0);
    public static void AddY(this Transform target, float y) => target.Position += new System.Numerics.Vector3(0, y, 0);
    public static void AddLocalY(this Transform target, float y) => target.LocalPosition += new System.Numerics.Vector3(0, y, 0);
    public static void SetX(this Transform target, float x) => target.Position = target.Position with { X = x };
    public static void SetY(this Transform target, float y) => target.Position = target.Position with { Y = y };
    public static void SetZ(this Transform target, float z) => target.Position = target.Position with { Z = z };
    public static void SetLocalX(this Transform target, float x) => target.LocalPosition = target.LocalPosition with { X = x };
    public static void SetLocalY(this Transform target, float y) => target.LocalPosition = target.LocalPosition with { Y = y };
    public static void SetLocalZ(this Transform target, float z) => target.LocalPosition = target.LocalPosition with { Z = z };
    public static void SetLocalScaleX(this Transform target, float x) => target.LocalScale = target.LocalScale with { X = x };
    public static void SetLocalScaleY(this Transform target, float y) => target.LocalScale = target.LocalScale with { Y = y };
    public static void SetLocalScaleZ(this Transform target, float z) => target.LocalScale = target.LocalScale with { Z = z };

    /// <summary>Re-parents only when the parent differs.</summary>
    public static void SetParent(this Component target, Transform? parent)
    {
        if (target.Transform.Parent != parent) target.Transform.SetParent(parent);
    }

    /// <summary>As <see cref="SetLayerRecursively(Transform, int)"/> for a layer given by name; an unknown name does nothing.</summary>
    public static void SetLayerRecursively(this Transform target, string layerName) => target.SetLayerRecursively(LayerMask.NameToLayer(layerName));

    /// <summary>Sets the layer on the node's object and every descendant; a negative layer does nothing.</summary>
    public static void SetLayerRecursively(this Transform target, int layer)
    {
        if (layer < 0) return;
        Visit(target, node => node.GameObject.Layer = layer, includeInactive: true);
    }

    /// <summary>Sets the object itself (only with <paramref name="includeSelf"/>) and its direct children to the state.</summary>
    public static void SetActiveRecursivelyF(this GameObject target, bool state, bool includeSelf)
    {
        if (includeSelf) target.SetActive(state);
        for (var i = 0; i < target.Transform.ChildCount; i++) target.Transform.GetChild(i).GameObject.SetActive(state);
    }

    /// <summary>Sets the object and every descendant to the state.</summary>
    public static void ActivateChildren(this GameObject target, bool state) =>
        Visit(target.Transform, node => node.GameObject.SetActive(state), includeInactive: true);

    /// <summary>True for an absent reference and for an engine object that has been destroyed.</summary>
    public static bool IsNull(this object? target) => target is null || (target is EngineObject engineObject && engineObject.IsDestroyed);

    private static void Visit(Transform node, Action<Transform> visit, bool includeInactive)
    {
        if (!includeInactive && !node.GameObject.ActiveInHierarchy) return;
        visit(node);
        for (var i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), visit, includeInactive);
    }
}
