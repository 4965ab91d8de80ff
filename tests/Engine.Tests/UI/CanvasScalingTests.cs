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
    // window, minimum -> scale, canvas size: below the minimum the canvas shrinks in canvas units instead
    [InlineData(400, 400, 0.36f, 0.36f, 1111.1f, 1111.1f)]
    [InlineData(300, 1000, 0.36f, 0.36f, 833.3f, 2777.8f)]
    [InlineData(1280, 720, 0.36f, 0.375f, 3413.3f, 1920f)] // above the minimum: as without it
    [InlineData(540, 960, 0.36f, 0.5f, 1080f, 1920f)]
    public void A_minimum_scale_keeps_units_that_large_in_a_small_window(int width, int height, float minimum, float scale, float canvasWidth, float canvasHeight)
    {
        var viewport = new CanvasScaler { Expand = true, MinScale = minimum }.Fit(width, height);

        Assert.Equal(scale, viewport.Scale, 4);
        Assert.Equal(Vector2.Zero, viewport.Offset);
        Assert.Equal(canvasWidth, viewport.CanvasSize.X, 1);
        Assert.Equal(canvasHeight, viewport.CanvasSize.Y, 1);
    }

    [Theory]
    // width, item widths -> rows: as many to a row as fit with the spacing between them, one at least
    [InlineData(1040f, new[] { 200f, 200f, 200f, 200f, 200f }, 1)]
    [InlineData(1039f, new[] { 200f, 200f, 200f, 200f, 200f }, 2)]
    [InlineData(630f, new[] { 200f, 200f, 200f, 200f, 200f }, 2)]
    [InlineData(619f, new[] { 200f, 200f, 200f, 200f, 200f }, 3)]
    [InlineData(100f, new[] { 200f, 200f }, 2)]
    [InlineData(500f, new float[0], 0)]
    public void Wrapped_rows_take_as_many_items_as_fit(float width, float[] items, int rows) =>
        Assert.Equal(rows, WrapRow.RowsFor(width, items, 10f));

    [Fact]
    public void Wrapped_rows_are_centred_from_the_top_and_the_frame_grows_by_the_rows_past_the_first()
    {
        using var ui = new UiFixture(600, 1920);
        var frame = UiBuilder.Element(ui.Canvas.Transform, "Frame", new Vector2(1080f, 300f), Vector2.Zero, new Vector2(0.5f, 1f));
        frame.AnchorMin = new Vector2(0f, 1f);
        frame.AnchorMax = Vector2.One;
        frame.SizeDelta = new Vector2(0f, 300f);
        var row = UiBuilder.Element(frame.Transform, "Row");
        var wrap = row.GameObject.AddComponent<WrapRow>();
        wrap.Frame = frame;
        var items = Enumerable.Range(0, 5).Select(i => UiBuilder.Element(row.Transform, "Item" + i, new Vector2(300f, 100f))).ToArray();
        ui.Host.Step();
        ui.Host.Step();

        // The canvas is 1080 units wide at this window's width, so three items to a row: 3 + 2.
        Assert.Equal([new(-310f, 0f), new(0f, 0f), new(310f, 0f), new(-155f, -110f), new(155f, -110f)],
            items.Select(item => item.AnchoredPosition).ToArray());
        Assert.Equal(410f, frame.Size.Y, 1);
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
