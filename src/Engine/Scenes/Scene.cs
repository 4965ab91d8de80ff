/*
 * Keeps one scene's root list in step with each root's RootScene back-reference; SceneRegistry
 * adds and removes roots as objects are created, reparented or made persistent.
 */
namespace Engine;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene that holds objects kept alive across scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    internal List<GameObject> Roots => _roots;

    /// <summary>
    /// Returns a copy, so LoadNow can destroy roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => [.. _roots];

    internal void AddRoot(GameObject root)
    {
        root.RootScene = this;
        _roots.Add(root);
    }

    internal void RemoveRoot(GameObject root)
    {
        _roots.Remove(root);
        if (root.RootScene == this) root.RootScene = null;
    }

    internal int IndexOfRoot(GameObject root) => _roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (!_roots.Remove(root)) return;
        // The index counts positions after the removal: moving A to 2 in A, B, C gives B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    public override string ToString() => Name;
}
