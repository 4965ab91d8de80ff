/*
 * Checks that AtlasMipmaps.Add builds a full mipmap chain down to 1×1. One test computes the
 * gray-and-alpha averages by hand, the other only counts the levels and checks the format of an
 * RGBA image. Both hold native memory, so each unloads its image in a finally block.
 */
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

public sealed unsafe class AtlasMipmapsTests
{
    // A 4×2 gray-and-alpha image: (gray, alpha) per pixel, row by row.
    private static readonly byte[] Top = [255, 0, 255, 10, 255, 200, 255, 255, 255, 3, 255, 4, 255, 100, 255, 56];

    [Fact]
    public void A_gray_and_alpha_atlas_gets_every_level_down_to_one_pixel_each_the_rounded_average_of_the_one_above()
    {
        var image = Make(Top, 4, 2, PixelFormat.UncompressedGrayAlpha);
        try
        {
            AtlasMipmaps.Add(ref image);

            Assert.Equal(3, image.Mipmaps);
            // Levels lie back to back in one buffer at two bytes a pixel: 4×2 takes 16 bytes, 2×1
            // takes 4 and 1×1 takes 2.
            var chain = new ReadOnlySpan<byte>(image.Data, 16 + 4 + 2).ToArray();
            Assert.Equal(Top, chain[..16]);
            // 2×1: alphas (0+10+3+4)/4 = 4.25 -> 4 and (200+255+100+56)/4 = 152.75 -> 153; 1×1: (4+153)/2 = 78.5 -> 79.
            Assert.Equal(new byte[] { 255, 4, 255, 153, 255, 79 }, chain[16..]);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [Fact]
    public void An_image_of_another_format_gets_raylibs_own_chain()
    {
        var image = RL.GenImageColor(4, 4, Color.Red);
        try
        {
            AtlasMipmaps.Add(ref image);
            Assert.Equal(3, image.Mipmaps);
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static Raylib_cs.Image Make(byte[] pixels, int width, int height, PixelFormat format)
    {
        // The pixels must come from raylib's allocator, because UnloadImage hands this pointer to
        // raylib's free.
        var data = (byte*)RL.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        return new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
    }
}
