namespace Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with the main camera, lit by the scene's
/// lights. Only enabled renderers on active objects draw.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshFilter? _filter;

    /// <summary>The first material; the one the whole mesh is drawn with.</summary>
    public Material Material
    {
        get => Materials.Count > 0 ? Materials[0] : SetDefault();
        set
        {
            if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
        }
    }

    /// <summary>The materials; the renderer draws with the first.</summary>
    public List<Material> Materials { get; } = [];

    public Mesh? Mesh => (_filter ??= GetComponent<MeshFilter>())?.Mesh;

    protected override void OnEnable() => World.Current.GetSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.FindSystem<RenderRegistry>()?.Remove(this);

    private Material SetDefault()
    {
        var material = new Material();
        Materials.Add(material);
        return material;
    }
}
