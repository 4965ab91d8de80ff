using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A white disc on a clear square, its rim shaded by how much of each texel the circle covers, with smaller mipmap
/// levels: a rounded rectangle is drawn from it as nine quads (its quarters at the corners, its middle row and
/// column stretched along the edges and over the inside), so the corners come out smooth without multisampling and
/// take nine quads where a fan of triangles took dozens.
/// </summary>
internal sealed unsafe class RoundedCornerTexture : IDisposable
{
    // Corners up to this many window pixels in radius keep a rim one pixel wide.
    private const int Radius = 64;

    public RoundedCornerTexture()
    {
        const int size = Radius * 2;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Coverage of the texel by the circle, from the distance of its centre to the rim.
                var dx = x + 0.5f - Radius;
                var dy = y + 0.5f - Radius;
                var coverage = Math.Clamp(Radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                var at = (y * size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(coverage * 255f + 0.5f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = RL.LoadTextureFromImage(image);
        }
        var texture = Texture;
        RL.GenTextureMipmaps(ref texture);
        // One mipmap level a lookup: a software rasteriser pays for every texel a trilinear lookup reads.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        Texture = texture;
    }

    public Raylib_cs.Texture2D Texture { get; }

    public void Dispose() => RL.UnloadTexture(Texture);
}
