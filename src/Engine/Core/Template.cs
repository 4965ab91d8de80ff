using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A recipe for an object tree (a prefab). Each instance is built afresh by the recipe, detached from
/// the scene, then placed and attached; only then do its components receive their creation and enable
/// steps. A template stored inactive yields an inactive instance that wakes when it is activated.
/// </summary>
[JsonConverter(typeof(TemplateJsonConverter))]
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, bool storedActive = true)
    {
        Name = name;
        _build = build;
        StoredActive = storedActive;
    }

    public string Name { get; }

    public bool StoredActive { get; }

    /// <summary>Builds a detached instance; its components have not run any step yet.</summary>
    internal GameObject BuildDetached()
    {
        var root = new GameObject(Name);
        _build(root);
        if (!StoredActive) root.SetActive(false);
        return root;
    }

    public override string ToString() => Name;
}
