using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>The pixels of a PNG file, read into memory, with a few measures over rectangles of it.</summary>
public sealed class Picture
{
    private readonly Raylib_cs.Color[] _pixels;

    private Picture(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable image.");
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = RL.GetImageColor(image, x, y);
            }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public Raylib_cs.Color At(int x, int y) => _pixels[y * Width + x];

    /// <summary>The share (0..1) of pixels in the rectangle around <paramref name="centre"/> that pass <paramref name="test"/>.</summary>
    public double Share(Vector2 centre, Vector2 size, Func<Raylib_cs.Color, bool> test)
    {
        int total = 0, passing = 0;
        foreach (var colour in Region(centre, size))
        {
            total++;
            if (test(colour)) passing++;
        }
        return total == 0 ? 0 : passing / (double)total;
    }

    /// <summary>The average brightness (0..255) of the rectangle around <paramref name="centre"/>.</summary>
    public double Brightness(Vector2 centre, Vector2 size)
    {
        double sum = 0;
        var count = 0;
        foreach (var colour in Region(centre, size))
        {
            sum += (colour.R + colour.G + colour.B) / 3.0;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>How many different colours the picture holds (a blank frame holds one).</summary>
    public int DistinctColours() => _pixels.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    private IEnumerable<Raylib_cs.Color> Region(Vector2 centre, Vector2 size)
    {
        var x0 = Math.Max(0, (int)(centre.X - size.X / 2));
        var x1 = Math.Min(Width, (int)(centre.X + size.X / 2));
        var y0 = Math.Max(0, (int)(centre.Y - size.Y / 2));
        var y1 = Math.Min(Height, (int)(centre.Y + size.Y / 2));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++) yield return _pixels[y * Width + x];
        }
    }
}
