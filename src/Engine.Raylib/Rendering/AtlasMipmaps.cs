using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Gives a glyph atlas image its whole mipmap chain on the CPU, each level the 2×2 average of the one above,
/// which is what a GL driver makes; done on a worker, it keeps the driver's work off the window's thread.
/// A box filter is cheap enough for the largest atlases; images of other formats get raylib's own chain.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    private const int BytesPerPixel = 2;

    public static void Add(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1)
        {
            RL.ImageMipmaps(ref image);
            return;
        }
        var (levels, bytes) = ChainSize(image.Width, image.Height);
        var chain = (byte*)RL.MemAlloc((uint)bytes);
        var top = (long)image.Width * image.Height * BytesPerPixel;
        Buffer.MemoryCopy(image.Data, chain, bytes, top);

        var source = chain;
        var target = chain + top;
        int width = image.Width, height = image.Height;
        while (width > 1 || height > 1)
        {
            var halfWidth = Math.Max(1, width / 2);
            var halfHeight = Math.Max(1, height / 2);
            Halve(source, width, height, target, halfWidth, halfHeight);
            source = target;
            target += (long)halfWidth * halfHeight * BytesPerPixel;
            width = halfWidth;
            height = halfHeight;
        }
        RL.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
    }

    /// <summary>How many levels the chain down to 1×1 has, and the bytes they take together.</summary>
    private static (int Levels, long Bytes) ChainSize(int width, int height)
    {
        var levels = 1;
        var bytes = (long)width * height * BytesPerPixel;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            bytes += (long)width * height * BytesPerPixel;
            levels++;
        }
        return (levels, bytes);
    }

    // Each target pixel averages the 2×2 block above it (clamped at an odd edge), channel by channel, rounded.
    private static void Halve(byte* source, int width, int height, byte* target, int halfWidth, int halfHeight)
    {
        for (var y = 0; y < halfHeight; y++)
        {
            var row0 = source + (long)Math.Min(2 * y, height - 1) * width * BytesPerPixel;
            var row1 = source + (long)Math.Min(2 * y + 1, height - 1) * width * BytesPerPixel;
            var output = target + (long)y * halfWidth * BytesPerPixel;
            for (var x = 0; x < halfWidth; x++)
            {
                var left = Math.Min(2 * x, width - 1) * BytesPerPixel;
                var right = Math.Min(2 * x + 1, width - 1) * BytesPerPixel;
                for (var c = 0; c < BytesPerPixel; c++)
                    output[x * BytesPerPixel + c] = (byte)((row0[left + c] + row0[right + c] + row1[left + c] + row1[right + c] + 2) >> 2);
            }
        }
    }
}
