/*
 * Turns each line's points into a camera-facing ribbon of quads sent through rlgl's immediate
 * mode. The public method skips lines of fewer than two points and hands the rest to the private
 * one, which first stores every centre, then a unit sideways vector for each, and only then emits
 * segments, since a segment needs the sides of both its ends. The two scratch arrays are shared by
 * successive lines, so just their first entries, up to the current point count, are meaningful.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws line renderers as bands facing the camera. Each band is shaded darker at its edges and
/// brighter along the middle, so a rope reads as round rather than as a flat strip.
/// </summary>
internal sealed class LineDrawer
{
    private const float EdgeShade = 0.55f;
    private const float MiddleShade = 1.12f;

    private Vector3[] _centres = new Vector3[64];
    private Vector3[] _sides = new Vector3[64];

    /// <summary>Draws every line; returns the quads drawn.</summary>
    public int Draw(IReadOnlyList<LineRenderer> lines, Camera camera)
    {
        var quads = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount < 2) continue;
            Draw(line, camera);
            // Each segment is two quads side by side, so 5 points give 4 segments and 8 quads.
            quads += 2 * (line.PositionCount - 1);
        }
        return quads;
    }

    private void Draw(LineRenderer line, Camera camera)
    {
        var count = line.PositionCount;
        if (_centres.Length < count)
        {
            // Both arrays grow together, because the one length check above stands for both.
            Array.Resize(ref _centres, count * 2);
            Array.Resize(ref _sides, count * 2);
        }
        for (var i = 0; i < count; i++) _centres[i] = line.WorldPosition(i);

        var eye = camera.Transform.Position;
        var view = camera.ViewDirection;
        for (var i = 0; i < count; i++)
        {
            // The neighbours on either side give the direction, so a bend is shared by its two
            // segments; clamping makes the end points use their single neighbour.
            var tangent = _centres[Math.Min(i + 1, count - 1)] - _centres[Math.Max(i - 1, 0)];
            var toPoint = camera.Orthographic ? view : _centres[i] - eye;
            var side = Vector3.Cross(tangent, toPoint);
            var length = side.Length();
            // The cross product vanishes where points coincide or the line runs straight at the
            // eye; reusing the previous side avoids dividing by zero.
            _sides[i] = length > 1e-8f ? side / length : (i > 0 ? _sides[i - 1] : Vector3.UnitX);
        }

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count - 1; i++)
        {
            // Room for this segment's two quads of four vertices is secured before any is written,
            // so a full batch is not flushed mid-quad.
            Rlgl.CheckRenderBatchLimit(8);
            var t0 = i / (float)(count - 1);
            var t1 = (i + 1) / (float)(count - 1);
            var colour0 = Engine.Color.Lerp(line.StartColor, line.EndColor, t0);
            var colour1 = Engine.Color.Lerp(line.StartColor, line.EndColor, t1);
            var half0 = _sides[i] * (float.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f);
            var half1 = _sides[i + 1] * (float.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f);
            var a = _centres[i];
            var b = _centres[i + 1];
            Strip(a - half0, a, b - half1, b, colour0, colour1, EdgeShade, MiddleShade);
            Strip(a, a + half0, b, b + half1, colour0, colour1, MiddleShade, EdgeShade);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // One quad across part of the band's width: inner/outer shade at its two long edges.
    private static void Strip(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, Engine.Color colourA, Engine.Color colourB, float shade0, float shade1)
    {
        // The corners go around the outline; swapping the last two would cross the quad over
        // itself.
        Vertex(a0, colourA, shade0);
        Vertex(b0, colourB, shade0);
        Vertex(b1, colourB, shade1);
        Vertex(a1, colourA, shade1);
    }

    private static void Vertex(Vector3 position, Engine.Color colour, float shade)
    {
        var c = SceneRenderer.ToRaylib(new Engine.Color(colour.R * shade, colour.G * shade, colour.B * shade, colour.A));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
