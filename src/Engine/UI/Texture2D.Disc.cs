namespace Engine;

public sealed partial class Texture2D
{
    /// <summary>A white disc with a soft edge, for round images and rings; tint it through the image's colour.</summary>
    public static Texture2D Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) * 0.5f;
        var radius = size * 0.5f - 1f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var alpha = Math.Clamp(radius - distance + 0.5f, 0f, 1f);
                var at = (y * size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(alpha * 255f);
            }
        }
        return FromPixels("Disc", size, size, pixels);
    }
}
