/*
 * Turns each visible graphic of the UiSystem's canvases into textured quads, placed directly in
 * window pixels. Draw walks canvases and graphics in list order, builds one Affine per graphic and
 * hands it to DrawImage or DrawText, which work in the element's own units and convert only as
 * they emit vertices. Images share one outline list that is refilled for each fan, while every
 * label keeps its parsed runs, layout and scroll in a cache that is rebuilt when its revision or
 * size changes. ForgetDestroyed has to be called from time to time, because the cache otherwise
 * keeps destroyed labels alive.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the user-interface canvases over the scene, in their drawing order: images (colour, texture,
/// rounded corners, horizontal and radial fills) and labels (rich-text colours and bold), each with its
/// element's scale and rotation; an input field's text is clipped to its box, with the caret kept in view. A rounded
/// image of one colour is nine quads of <see cref="RoundedCornerTexture"/>; a rounded picture and a pie slice are fans.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Each corner gets nine points, as both ends of its arc are included, so a rounded outline has
    /// 36.
    /// </summary>
    private const int CornerSegments = 8;
    private const float CaretWidth = 3f;

    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by object identity, so two labels with the same content still have separate layouts
    /// and scroll positions.
    /// </summary>
    private readonly Dictionary<Text, LabelCache> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _goneLabels = [];
    /// <summary>
    /// Scratch points of the fan being drawn, valid only until the next image clears them. The list
    /// is kept between images to avoid allocating.
    /// </summary>
    private readonly List<Vector2> _outline = new(64);
    private readonly RoundedCornerTexture _corners = new();
    /// <summary>
    /// Affects only which glyph size is picked from the fonts, not where anything is placed.
    /// </summary>
    private readonly float _pixelDensity;

    public UiRenderer(TextureCache textures, FontSet fonts, float pixelDensity)
    {
        _textures = textures;
        _fonts = fonts;
        _pixelDensity = pixelDensity;
    }

    public IFontMetrics Metrics => _fonts;

    public void Draw(World world, ref DrawCounts counts)
    {
        if (world.FindSystem<UiSystem>() is not { } ui) return;
        // Winding is not uniform here: a rectangle's outline runs anticlockwise and a clockwise
        // pie slice the other way, and a mirrored element flips either. With culling on, some of
        // them would vanish.
        Rlgl.DisableBackfaceCulling();
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var graphics = canvas.Graphics;
            for (var g = 0; g < graphics.Count; g++)
            {
                var graphic = graphics[g];
                // A label's own alpha multiplies that of its colour tags, so zero here hides
                // tagged text too and the whole graphic can be skipped.
                if (!graphic.IsActiveAndEnabled || graphic.DrawColor.A <= 0f) continue;
                var toWindow = Affine.For(graphic.RectTransform, canvas.Viewport);
                switch (graphic)
                {
                    case Image image:
                        counts.Quads += DrawImage(image, toWindow);
                        break;
                    case Text text:
                        counts.Glyphs += DrawText(text, toWindow);
                        break;
                }
            }
        }
        // Batched quads are drawn with the state in force when the batch is flushed, so they must
        // go out before culling is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Forgets the layouts of labels that no longer exist.</summary>
    public void ForgetDestroyed()
    {
        // The dictionary's own enumerator is a struct; its key collection would be an object.
        foreach (var (text, _) in _labels)
        {
            if (text.IsDestroyed) _goneLabels.Add(text);
        }
        // Removal waits until the enumeration is over. Clearing the list afterwards keeps it from
        // holding on to the destroyed labels.
        foreach (var text in _goneLabels) _labels.Remove(text);
        _goneLabels.Clear();
    }

    /// <summary>
    /// Only the corner texture is owned here; the texture cache and the fonts are passed in and
    /// disposed by their owner.
    /// </summary>
    public void Dispose()
    {
        _labels.Clear();
        _corners.Dispose();
    }

    // Returns the quads drawn.
    private int DrawImage(Image image, Affine toWindow)
    {
        var rect = image.RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return 0;
        var shape = rect;
        if (image.Fill == ImageFill.Horizontal)
        {
            // The fill narrows the shape, not the picture. A rectangle from 10 to 110 filled to
            // 0.25 covers 10 to 35, or 85 to 110 when filled from the end.
            var width = rect.Width * image.FillAmount;
            if (width <= 0f) return 0;
            shape = image.FillFromEnd ? rect with { X = rect.XMax - width, Width = width } : rect with { Width = width };
        }
        var colour = SceneRenderer.ToRaylib(image.DrawColor);
        // The disc takes the one texture slot, so an image with its own texture has to be a fan
        // instead. A partly filled bar is rounded at both ends of its filled part, since the
        // narrowed shape is what gets passed.
        if (image.CornerRadius > 0f && image.Fill != ImageFill.Radial && image.Texture is null) return DrawRounded(shape, image.CornerRadius, colour, toWindow);
        _outline.Clear();
        var centre = shape.Center;
        if (image.Fill == ImageFill.Radial)
        {
            if (image.FillAmount <= 0f) return 0;
            RadialOutline(shape, image.FillAmount, image.FillFromEnd);
        }
        else if (image.CornerRadius > 0f)
        {
            RoundedOutline(shape, image.CornerRadius);
        }
        else
        {
            _outline.Add(new Vector2(shape.XMin, shape.YMin));
            _outline.Add(new Vector2(shape.XMax, shape.YMin));
            _outline.Add(new Vector2(shape.XMax, shape.YMax));
            _outline.Add(new Vector2(shape.XMin, shape.YMax));
        }

        // With no texture, or one that fails to load, raylib's white default texture leaves the
        // plain colour.
        var texture = image.Texture is { } source && _textures.TryGet(source, out var gpu) ? gpu.Id : Rlgl.GetTextureIdDefault();
        // Each edge emits four vertices, so room for the whole fan is reserved at once: 20 for a
        // plain rectangle, 148 for a rounded one.
        Rlgl.CheckRenderBatchLimit(_outline.Count * 4 + 4);
        // Everything here is drawn as quads (a triangle is a quad with its last corner doubled): raylib's
        // batches keep their texture only while the primitive kind stays the same.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // A partial slice is left open: joining its last point to its first would add a triangle
        // outside the slice. The two straight sides come from the fan's centre.
        var closed = image.Fill != ImageFill.Radial || image.FillAmount >= 1f;
        var edges = closed ? _outline.Count : _outline.Count - 1;
        for (var i = 0; i < edges; i++)
        {
            var next = _outline[(i + 1) % _outline.Count];
            FanVertex(centre, rect, toWindow);
            FanVertex(_outline[i], rect, toWindow);
            FanVertex(next, rect, toWindow);
            FanVertex(next, rect, toWindow);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return edges;
    }

    // A three-by-three grid: the corners' squares show the disc's quarters, the bands between them its middle row or
    // column (the straight rim), the inside its centre. Returns the quads drawn.
    private int DrawRounded(Rect rect, float radius, Raylib_cs.Color colour, Affine toWindow)
    {
        // Capped at half the shorter side so that opposite corners cannot overlap. A 100 by 30 bar
        // with radius 40 gets 15, and its middle row shrinks to zero height but still counts among
        // the nine quads.
        radius = Math.Min(radius, Math.Min(rect.Width, rect.Height) * 0.5f);
        Span<float> xs = [rect.XMin, rect.XMin + radius, rect.XMax - radius, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + radius, rect.YMax - radius, rect.YMax];
        // Serves as both u and v. The repeated 0.5 makes the middle bands sample a single line
        // through the disc's centre however far they stretch; the disc is symmetric, so v may run
        // upwards here.
        Span<float> along = [0f, 0.5f, 0.5f, 1f];
        Rlgl.CheckRenderBatchLimit(9 * 4);
        Rlgl.SetTexture(_corners.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                Corner(toWindow, xs[column], ys[row + 1], along[column], along[row + 1]);
                Corner(toWindow, xs[column], ys[row], along[column], along[row]);
                Corner(toWindow, xs[column + 1], ys[row], along[column + 1], along[row]);
                Corner(toWindow, xs[column + 1], ys[row + 1], along[column + 1], along[row + 1]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return 9;
    }

    // Texture coordinates follow the whole rectangle, so a partly filled image shows part of its picture.
    private static void FanVertex(Vector2 local, Rect rect, Affine toWindow)
    {
        // V is flipped because local y points up while texture rows run down. DrawImage has
        // already turned away empty rectangles, so neither division is by zero.
        Rlgl.TexCoord2f((local.X - rect.XMin) / rect.Width, (rect.YMax - local.Y) / rect.Height);
        var window = toWindow.Apply(local);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    private void RoundedOutline(Rect rect, float radius)
    {
        radius = Math.Min(radius, Math.Min(rect.Width, rect.Height) * 0.5f);
        // Listed in the order the angle sweeps, anticlockwise from the right: top right, top left,
        // bottom left, bottom right. Corner 1 at step 4 gives 135 degrees, the middle of the top
        // left arc. The straight sides appear where one arc's last point joins the next one's
        // first.
        Span<Vector2> centres =
        [
            new(rect.XMax - radius, rect.YMax - radius), new(rect.XMin + radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMin + radius), new(rect.XMax - radius, rect.YMin + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= CornerSegments; s++)
            {
                var angle = (corner + s / (float)CornerSegments) * MathF.PI * 0.5f;
                var (sin, cos) = MathF.SinCos(angle);
                _outline.Add(centres[corner] + new Vector2(cos, sin) * radius);
            }
        }
    }

    // A pie slice of the rectangle from the top, clockwise (anticlockwise from the end): the points where
    // the slice's edges meet the border, with the rectangle's corners in between.
    private void RadialOutline(Rect rect, float amount, bool anticlockwise)
    {
        var half = rect.Size * 0.5f;
        var centre = rect.Center;
        var sweep = amount * MathF.Tau;
        // The clockwise angle from the top to the top right corner, 45 degrees for a square; the
        // other three follow by symmetry.
        var cornerAngle = MathF.Atan2(half.X, half.Y);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        AddBorderPoint(centre, half, 0f, anticlockwise);
        foreach (var angle in corners)
        {
            // Strictly less, so a corner exactly at the end of the sweep is not added twice. A
            // quarter of a square gives the top middle, the top right corner and the right middle:
            // three points, two edges.
            if (angle < sweep) AddBorderPoint(centre, half, angle, anticlockwise);
        }
        AddBorderPoint(centre, half, sweep, anticlockwise);
    }

    private void AddBorderPoint(Vector2 centre, Vector2 half, float clockwiseFromTop, bool anticlockwise)
    {
        var (sin, cos) = MathF.SinCos(clockwiseFromTop);
        var direction = new Vector2(anticlockwise ? -sin : sin, cos);
        // The ray leaves through whichever side it reaches first, hence the smaller distance; a
        // side it runs parallel to counts as infinitely far. With half sizes 50 and 20 at 45
        // degrees the distances are about 70.7 and 28.3, so the point lies 20 right and 20 up from
        // the centre.
        var reach = MathF.Min(MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue,
            MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue);
        _outline.Add(centre + direction * reach);
    }

    // Returns the glyphs drawn.
    private int DrawText(Text text, Affine toWindow)
    {
        var rect = text.RectTransform.Rect;
        var label = Layout(text, rect.Size);
        var field = label.Field;
        var topLeft = new Vector2(rect.XMin, rect.YMax);
        if (field is not null)
        {
            // A field's text stays inside its box, shifted so that the caret can always be seen.
            label.Scroll = field.IsFocused ? FollowCaret(label, field, rect.Width) : 0f;
            // Moving the origin shifts glyphs and caret together. A field without focus has a
            // scroll of zero and shows its text from the start.
            topLeft.X -= label.Scroll;
            BeginClip(rect, toWindow);
        }
        var glyphs = DrawGlyphs(text, label, topLeft, toWindow);
        // Drawn before the scissor ends, so the caret is clipped to the box like the text.
        if (field is { IsFocused: true, CaretVisible: true })
        {
            var caret = label.Layout.CaretPosition(field.CaretPosition);
            var left = topLeft + new Vector2(caret.X, -caret.Y);
            var height = label.Layout.LineHeight;
            // Layout positions run down from the top and local y runs up, hence the minus signs.
            // The caret spans 10 to 90 percent of the line height: 3 to 27 units down for a line
            // of 30.
            DrawSolidQuad(left + new Vector2(0f, -height * 0.9f), left + new Vector2(CaretWidth, -height * 0.1f), SceneRenderer.ToRaylib(text.DrawColor), toWindow);
        }
        if (field is not null) RL.EndScissorMode();
        return glyphs;
    }

    private static float FollowCaret(LabelCache label, InputField field, float width)
    {
        var layout = label.Layout;
        var glyphs = layout.Glyphs;
        var start = glyphs.Count > 0 ? glyphs[0].X : 0f;
        var end = glyphs.Count > 0 ? glyphs[^1].X + glyphs[^1].Advance : 0f;
        // The caret's width is taken off the visible width, so a caret at the far right still fits
        // inside the box. The previous scroll goes in as the starting point.
        return FieldScroll.Follow(label.Scroll, layout.CaretPosition(field.CaretPosition).X, start, end, width - CaretWidth);
    }

    // The scissor box is upright in window pixels: the bounds of the rectangle's corners.
    private static void BeginClip(Rect rect, Affine toWindow)
    {
        var a = toWindow.Apply(new Vector2(rect.XMin, rect.YMin));
        var b = toWindow.Apply(new Vector2(rect.XMax, rect.YMax));
        var c = toWindow.Apply(new Vector2(rect.XMin, rect.YMax));
        var d = toWindow.Apply(new Vector2(rect.XMax, rect.YMin));
        // A rotated element can have any of its corners outermost, so all four are compared.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Rounded outwards to keep partly covered pixels: 10.3 to 50.2 becomes x 10 with width 41.
        var x = (int)MathF.Floor(min.X);
        var y = (int)MathF.Floor(min.Y);
        RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(max.X) - x), Math.Max(0, (int)MathF.Ceiling(max.Y) - y));
    }

    private int DrawGlyphs(Text text, LabelCache label, Vector2 topLeft, Affine toWindow)
    {
        var drawn = 0;
        // The size on the physical screen, used only to pick a font: 20 units at scale 1.5 and
        // density 2 asks for 60 pixels. The quad itself is sized from FontSize.
        var pixelSize = text.FontSize * toWindow.Scale * _pixelDensity;
        var baseColour = text.DrawColor;
        var glyphs = label.Layout.Glyphs;
        uint boundTexture = 0;
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Character == ' ') continue;
            var run = label.Runs.Count > 0 ? label.Runs[glyph.Run] : default;
            // A tag replaces the colour but only scales the alpha, so fading a label fades its
            // tagged words too: 0.5 in the tag and 0.4 on the label give 0.2.
            var colour = run.Color is { } tagged ? tagged with { A = tagged.A * baseColour.A } : baseColour;
            ref readonly var font = ref _fonts.Pick(text.Bold || run.Bold, pixelSize, glyph.Character, out var index);
            // Weight, size and character can each lead to another font, so the texture may change
            // within a label. It is switched only when it differs, and outside Begin and End.
            if (font.Texture.Id != boundTexture)
            {
                Rlgl.End();
                boundTexture = font.Texture.Id;
                Rlgl.SetTexture(boundTexture);
                Rlgl.Begin(DrawMode.Quads);
            }
            DrawGlyph(in font, index, topLeft + new Vector2(glyph.X, -glyph.Top), text.FontSize, SceneRenderer.ToRaylib(colour), toWindow);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return drawn;
    }

    private static void DrawGlyph(in Font font, int index, Vector2 pen, float fontSize, Raylib_cs.Color colour, Affine toWindow)
    {
        var info = font.Glyphs[index];
        var source = font.Recs[index];
        var scale = fontSize / font.BaseSize;
        // Quad and texture rectangle grow by the same padding, so the soft rim is kept and the
        // glyph's size is unchanged. At scale 0.5 with padding 4, offset 2 and width 20, the quad
        // runs from 1 left of the pen to 13 right of it, and the glyph from 1 to 11.
        float padding = font.GlyphPadding;
        var x0 = pen.X + (info.OffsetX - padding) * scale;
        var y0 = pen.Y - (info.OffsetY - padding) * scale;
        var x1 = x0 + (source.Width + 2f * padding) * scale;
        var y1 = y0 - (source.Height + 2f * padding) * scale;
        float width = font.Texture.Width, height = font.Texture.Height;
        var u0 = (source.X - padding) / width;
        var v0 = (source.Y - padding) / height;
        var u1 = (source.X + source.Width + padding) / width;
        var v1 = (source.Y + source.Height + padding) / height;
        // Checked before a glyph's first vertex so that a flush cannot split its quad; rlgl
        // restores the primitive kind and texture afterwards.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(toWindow, x0, y0, u0, v0);
        Corner(toWindow, x0, y1, u0, v1);
        Corner(toWindow, x1, y1, u1, v1);
        Corner(toWindow, x1, y0, u1, v0);
    }

    private static void Corner(Affine toWindow, float x, float y, float u, float v)
    {
        // Must come before the vertex, which takes the texture coordinate current at that moment.
        Rlgl.TexCoord2f(u, v);
        var window = toWindow.Apply(new Vector2(x, y));
        Rlgl.Vertex2f(window.X, window.Y);
    }

    private static void DrawSolidQuad(Vector2 min, Vector2 max, Raylib_cs.Color colour, Affine toWindow)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(toWindow, min.X, max.Y, 0f, 0f);
        Corner(toWindow, min.X, min.Y, 0f, 1f);
        Corner(toWindow, max.X, min.Y, 1f, 1f);
        Corner(toWindow, max.X, max.Y, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private LabelCache Layout(Text text, Vector2 size)
    {
        if (!_labels.TryGetValue(text, out var label))
        {
            label = new LabelCache();
            _labels[text] = label;
        }
        // Built is needed because a new entry's zero revision and size could match a label that
        // has not been laid out yet.
        if (label.Revision == text.LayoutRevision && label.Size == size && label.Built) return label;
        // Parsing comes first: it fills the runs that the layout's glyphs refer to by index when
        // DrawGlyphs looks up their colour and weight.
        var plain = RichText.Parse(text.Content, text.RichText, label.Runs);
        label.Layout.Build(plain, label.Runs, _fonts, text.FontSize, text.LineSpacing, size, text.Wrap, text.Alignment);
        label.Revision = text.LayoutRevision;
        label.Size = size;
        label.Built = true;
        // Being inside a field is not enough: only the field's own text component is clipped and
        // scrolled, so other labels under it draw normally. The answer is kept until the next
        // rebuild.
        label.Field = text.GetComponentInParent<InputField>() is { } field && field.TextComponent == text ? field : null;
        return label;
    }

    /// <summary>
    /// What is remembered for one label between frames. Scroll outlives a rebuild, so typing does
    /// not make the view jump back to the start.
    /// </summary>
    private sealed class LabelCache
    {
        public readonly List<RichTextRun> Runs = [];
        public readonly TextLayout Layout = new();
        public int Revision;
        public Vector2 Size;
        public bool Built;

        /// <summary>The input field whose typed text this label shows, if any.</summary>
        public InputField? Field;

        /// <summary>How far the field's text is shifted left to keep the caret in view.</summary>
        public float Scroll;
    }

    /// <summary>Element-local units (y up) to window pixels (y down): the element's transform, then the canvas's fit.</summary>
    private readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
    {
        public static Affine For(RectTransform element, CanvasViewport viewport)
        {
            var m = element.Transform.LocalToWorld;
            var s = viewport.Scale;
            var size = viewport.CanvasSize;
            // Canvas space has its origin in the middle with y up, so half the canvas size is
            // added and the y terms are negated. On a 1920 by 1080 canvas at scale 0.5 without
            // offset, the point (100, 50) lands on (530, 245).
            return new Affine(
                s * m.M11, -s * m.M12,
                s * m.M21, -s * m.M22,
                viewport.Offset.X + s * (m.M41 + size.X * 0.5f),
                viewport.Offset.Y + s * (size.Y * 0.5f - m.M42));
        }

        /// <summary>Window pixels per local unit (the square root of the area scale).</summary>
        public float Scale => MathF.Sqrt(MathF.Abs(A * D - B * C));

        public Vector2 Apply(Vector2 local) => new(A * local.X + C * local.Y + Tx, B * local.X + D * local.Y + Ty);
    }
}
