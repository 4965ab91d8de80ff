namespace Engine;

/// <summary>How a surface looks: a colour (alpha below 1 draws it see-through), an optional texture tinted by the colour, and light it gives off itself.</summary>
public sealed class Material
{
    public Material(Color color, Texture2D? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public Material() : this(Color.White) { }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; }

    public Texture2D? Texture { get; set; }

    /// <summary>Added to the lit colour; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool IsTransparent => Color.A < 0.999f;
}
