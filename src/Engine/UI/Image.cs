namespace Engine;

/// <summary>How much of an image is drawn, for progress bars and rings.</summary>
public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part of the width, from the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>A pie slice, starting at the top and running clockwise (anticlockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial,
}

/// <summary>A rectangle of colour, optionally with a texture, rounded corners or a partial fill.</summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Corner radius in the element's local units; 0 for square corners. Radial fills ignore it.</summary>
    public float CornerRadius { get; set; }

    public ImageFill Fill { get; set; }

    /// <summary>The drawn fraction for a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => field;
        set => field = float.IsNaN(value) ? field : Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Horizontal fills grow from the right edge; radial fills turn anticlockwise.</summary>
    public bool FillFromEnd { get; set; }
}
