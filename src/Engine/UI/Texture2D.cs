using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A picture for the renderers: either an image file (PNG, JPEG, ...) or pixels made in code
/// (8-bit RGBA, rows from the top). The renderer uploads it on first use and again after
/// <see cref="SetPixels"/>.
/// </summary>
public sealed partial class Texture2D
{
    private Texture2D(string name, string? path, int width, int height, byte[]? pixels, bool streamed = false)
    {
        IsStreamed = streamed;
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    /// <summary>The image file, or null for pixels made in code.</summary>
    public string? Path { get; }

    /// <summary>Size in pixels; 0 for a file whose header this class cannot read, until a renderer loads it.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public byte[]? Pixels { get; private set; }

    /// <summary>
    /// Pixels that change often (video frames): the renderer copies new pixels into the texture it
    /// already has, without smaller mipmap levels, instead of making a new one.
    /// </summary>
    public bool IsStreamed { get; }

    /// <summary>Increases each time the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>A texture read from an image file; the size is known at once for PNG files.</summary>
    public static Texture2D FromFile(string path)
    {
        var (width, height) = ReadPngSize(path);
        return new Texture2D(System.IO.Path.GetFileNameWithoutExtension(path), path, width, height, null);
    }

    /// <summary>A texture of pixels made in code: width × height × 4 bytes of RGBA.</summary>
    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba, bool streamed = false)
    {
        CheckPixels(width, height, rgba);
        return new Texture2D(name, null, width, height, rgba, streamed);
    }

    /// <summary>New pixels; passing the array the texture already holds marks its contents as changed.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (Pixels is null) throw new InvalidOperationException($"Texture '{Name}' comes from a file; its pixels cannot be replaced.");
        CheckPixels(Width, Height, rgba);
        Pixels = rgba;
        Version++;
    }

    /// <summary>Called by a renderer once it has read the file itself.</summary>
    public void ReportLoadedSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public override string ToString() => Name;

    private static void CheckPixels(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
    }

    // A PNG file starts with an 8-byte signature and the IHDR chunk, whose first fields are the size.
    private static (int Width, int Height) ReadPngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return (0, 0);
        }
        catch (IOException)
        {
            return (0, 0);
        }
        catch (UnauthorizedAccessException)
        {
            return (0, 0);
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) return (0, 0);
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
