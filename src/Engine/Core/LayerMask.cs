namespace Engine;

/// <summary>
/// Names of the 32 object layers. Layers 0, 1, 2, 4 and 5 are named from the start ("Default",
/// "TransparentFX", "Ignore Raycast", "Water", "UI"); a game names the others it uses.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    private static readonly string[] BuiltIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];
    private static string[] s_names = NewTable();

    static LayerMask() => StaticState.Register(() => s_names = NewTable());

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? s_names[layer] : string.Empty;

    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerCount);
        s_names[layer] = name ?? string.Empty;
    }

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] NewTable()
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        BuiltIn.CopyTo(names, 0);
        return names;
    }
}
