namespace Engine.Raylib;

/// <summary>Draws one frame of a world: the 3D scene through the main camera, then the user interface on top.</summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly FontSet _fonts;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;

    /// <summary>Needs an open window. <paramref name="pixelDensity"/> is the window's pixels per screen unit (2 on a HiDPI screen).</summary>
    public RaylibRenderer(float pixelDensity = 1f) : this(pixelDensity, FontSet.Prepare())
    {
    }

    /// <summary>With fonts whose rasterising started before the window opened.</summary>
    internal RaylibRenderer(float pixelDensity, Task<FontSet.Prepared> fonts)
    {
        _fonts = FontSet.Load(fonts);
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures, _fonts, Math.Max(1f, pixelDensity));
    }

    /// <summary>Advance widths of the user interface's font, for laying out text the way it is drawn.</summary>
    public IFontMetrics FontMetrics => _fonts;

    /// <summary>What the last frame drew.</summary>
    public DrawCounts LastCounts => _counts;

    private DrawCounts _counts;

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing, after the world's update.</summary>
    public void Draw(World world, long frame)
    {
        _counts = default;
        _scene.Draw(world, frame, ref _counts);
        _ui.Draw(world, ref _counts);
        if (frame % 300 == 0) _ui.ForgetDestroyed();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
