using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The GPU copies of textures: image files are loaded once, pixels made in code are uploaded again when they change.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture2D, (Raylib_cs.Texture2D Gpu, int Version)> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded texture; false when its file cannot be read.</summary>
    public bool TryGet(Engine.Texture2D texture, out Raylib_cs.Texture2D gpu)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            gpu = entry.Gpu;
            if (entry.Version == texture.Version) return gpu.Id != 0;
            if (texture.IsStreamed && gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                Update(gpu, texture.Pixels!);
                _entries[texture] = (gpu, texture.Version);
                return true;
            }
            // New pixels: upload afresh so the smaller mipmap levels follow too.
            if (gpu.Id != 0) RL.UnloadTexture(gpu);
        }
        gpu = Load(texture);
        _entries[texture] = (gpu, texture.Version);
        if (gpu.Id == 0) Log.Warning($"Texture '{texture.Name}' could not be loaded from '{texture.Path}'.");
        return gpu.Id != 0;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _entries.Values)
        {
            if (gpu.Id != 0) RL.UnloadTexture(gpu);
        }
        _entries.Clear();
    }

    // A video frame goes into the texture in place: no new texture, no mipmaps, nothing allocated.
    private static void Update(Raylib_cs.Texture2D gpu, byte[] rgba)
    {
        fixed (byte* pixels = rgba) RL.UpdateTexture(gpu, pixels);
    }

    private static Raylib_cs.Texture2D Load(Engine.Texture2D texture)
    {
        Raylib_cs.Texture2D gpu;
        if (texture.Pixels is { } bytes)
        {
            fixed (byte* pixels = bytes)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = RL.LoadTextureFromImage(image);
            }
        }
        else
        {
            gpu = File.Exists(texture.Path) ? RL.LoadTexture(texture.Path!) : default;
            if (gpu.Id != 0) texture.ReportLoadedSize(gpu.Width, gpu.Height);
        }
        if (gpu.Id == 0) return gpu;
        if (texture.IsStreamed)
        {
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
        RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        return gpu;
    }
}
