using System.Numerics;

namespace Engine.Tests.UI;

public sealed class CanvasScalingTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    [Theory]
    // window, letterbox, match -> scale, offset, canvas size
    [InlineData(1080, 1920, true, 0f, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(540, 960, true, 0f, 0.5f, 0f, 0f, 1080f, 1920f)]
    [InlineData(1920, 1080, true, 0f, 0.5625f, 656.25f, 0f, 1080f, 1920f)] // landscape: bars left and right
    [InlineData(1080, 2400, true, 1f, 1f, 0f, 240f, 1080f, 1920f)] // tall phone: bars above and below, match ignored
    [InlineData(1080, 2400, false, 0f, 1f, 0f, 0f, 1080f, 2400f)] // fill, follow the width
    [InlineData(1080, 2400, false, 1f, 1.25f, 0f, 0f, 864f, 1920f)] // fill, follow the height
    [InlineData(2160, 960, false, 0.5f, 1f, 0f, 0f, 2160f, 960f)] // blend: sqrt(2 * 0.5)
    [InlineData(0, -5, true, 0f, 1f / 1920f, 0.21875f, 0f, 1080f, 1920f)] // a collapsed window counts as one pixel each way: the height limits
    public void Fit_gives_scale_offset_and_canvas_size(int width, int height, bool letterbox, float match,
        float scale, float offsetX, float offsetY, float canvasWidth, float canvasHeight)
    {
        var viewport = CanvasViewport.Fit(Reference, match, letterbox, width, height);

        Assert.Equal(scale, viewport.Scale, 4);
        Assert.Equal(offsetX, viewport.Offset.X, 2);
        Assert.Equal(offsetY, viewport.Offset.Y, 2);
        Assert.Equal(canvasWidth, viewport.CanvasSize.X, 1);
        Assert.Equal(canvasHeight, viewport.CanvasSize.Y, 1);
    }

    [Theory]
    // window -> scale, canvas size: the whole reference area shows and the canvas reaches every window edge
    [InlineData(320, 900, 320f / 1080f, 1080f, 3037.5f)]
    [InlineData(2000, 1200, 0.625f, 3200f, 1920f)]
    [InlineData(3840, 2160, 1.125f, 3413.3f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    public void Expand_fills_the_window_and_keeps_the_reference_area_in_view(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var viewport = new CanvasScaler { Expand = true }.Fit(width, height);

        Assert.Equal(scale, viewport.Scale, 4);
        Assert.Equal(Vector2.Zero, viewport.Offset);
        Assert.Equal(canvasWidth, viewport.CanvasSize.X, 1);
        Assert.Equal(canvasHeight, viewport.CanvasSize.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    [InlineData(777, 1333)]
    public void Window_and_canvas_points_map_both_ways_with_the_centre_at_the_origin_and_y_up(int width, int height)
    {
        var viewport = CanvasViewport.Fit(Reference, 0f, true, width, height);

        Assert.Equal(Vector2.Zero, viewport.WindowToCanvas(new Vector2(width / 2f, height / 2f)));
        var topLeft = viewport.CanvasToWindow(new Vector2(-540, 960));
        Assert.Equal(viewport.Offset, topLeft);
        var point = new Vector2(123, -456);
        var back = viewport.WindowToCanvas(viewport.CanvasToWindow(point));
        Assert.True(Vector2.Distance(point, back) < 1e-2f);
        // Moving up the window (smaller y) moves up the canvas (larger y).
        Assert.True(viewport.WindowToCanvas(new Vector2(width / 2f, height / 2f - 10)).Y > 0);
    }

    [Fact]
    public void Letterbox_bars_are_outside_the_canvas()
    {
        var viewport = CanvasViewport.Fit(Reference, 0f, true, 1920, 1080);

        Assert.False(viewport.ContainsWindowPoint(new Vector2(100, 540)));
        Assert.False(viewport.ContainsWindowPoint(new Vector2(1820, 540)));
        Assert.True(viewport.ContainsWindowPoint(new Vector2(960, 540)));
    }
}
