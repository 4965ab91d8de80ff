/*
 * Builds simple shapes as Mesh objects; each call fills a fresh Builder with vertices and indices
 * and copies them out at the end. Flat faces come from AddFace, which needs a normal and two edge
 * directions. Round shapes list a profile of radius, height and normal, which Lathe turns about
 * the y axis; the cylinder closes its ends with AddCap. Triangles wind counter-clockwise seen from
 * outside, which relies on the order of the edge vectors and on profiles running from bottom to
 * top.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Meshes of simple shapes, centred on the origin. Round shapes stand along the y axis; the plane
/// lies in the x–z plane facing +y.
/// </summary>
public static class PrimitiveMesh
{
    /// <summary>
    /// Each face has four vertices of its own, 24 in all, because a shared corner could hold only
    /// one normal for three directions. In each call the second vector crossed with the third gives
    /// the first; swapping them would turn the face inside out.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var builder = new Builder();
        var half = size * 0.5f;
        AddFace(builder, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, half);
        AddFace(builder, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half);
        AddFace(builder, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, half);
        AddFace(builder, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half);
        AddFace(builder, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half);
        AddFace(builder, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, half);
        return builder.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat rectangle in the x–z plane, facing +y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f)
    {
        var builder = new Builder();
        // The zero y half-size leaves the face's centre at the origin, so the rectangle lies at y
        // = 0. It has no back face.
        AddFace(builder, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, new Vector3(width * 0.5f, 0f, depth * 0.5f));
        return builder.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        var profile = new List<(float Radius, float Y, Vector2 Normal)>();
        // The half circle from pole to pole gives rings + 1 rows of segments + 1 vertices, 17 × 33
        // = 561 by default.
        AddArc(profile, radius, 0f, -MathF.PI / 2f, MathF.PI / 2f, rings);
        var builder = new Builder();
        Lathe(builder, profile, segments);
        return builder.Build("Sphere");
    }

    /// <summary>A capsule whose total height (caps included) is <paramref name="height"/>, at least twice the radius.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int capRings = 8)
    {
        // Half the straight part between the caps: the defaults give 1 − 0.5 = 0.5. A height below
        // twice the radius is held at 0, which yields a sphere of the full radius.
        var halfBody = Math.Max(0f, height * 0.5f - radius);
        var profile = new List<(float Radius, float Y, Vector2 Normal)>();
        AddArc(profile, radius, -halfBody, -MathF.PI / 2f, 0f, capRings);
        // This arc starts with an equator row of its own, and Lathe joins it to the last row of
        // the lower arc, which forms the straight wall.
        AddArc(profile, radius, halfBody, 0f, MathF.PI / 2f, capRings);
        var builder = new Builder();
        Lathe(builder, profile, segments);
        return builder.Build("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        var half = height * 0.5f;
        var builder = new Builder();
        // The wall's normals are horizontal while the caps add their own rim vertices with
        // vertical normals, which keeps the edge sharp.
        Lathe(builder, [(radius, -half, Vector2.UnitX), (radius, half, Vector2.UnitX)], segments);
        AddCap(builder, radius, half, up: true, segments);
        AddCap(builder, radius, -half, up: false, segments);
        return builder.Build("Cylinder");
    }

    // Corners in the order (-u-v), (+u-v), (+u+v), (-u+v): with u × v = normal they turn counter-clockwise.
    private static void AddFace(Builder builder, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        // The products are per component, so each axis takes its own half-size: normal −X with
        // half (1, 2, 3) puts the centre at x = −1.
        var centre = normal * half;
        var du = u * half;
        var dv = v * half;
        var first = builder.Count;
        builder.Add(centre - du - dv, normal, new Vector2(0f, 1f));
        builder.Add(centre + du - dv, normal, new Vector2(1f, 1f));
        builder.Add(centre + du + dv, normal, new Vector2(1f, 0f));
        builder.Add(centre - du + dv, normal, new Vector2(0f, 0f));
        builder.Quad(first, first + 1, first + 2, first + 3);
    }

    // A quarter or half circle of the profile: latitude from `from` to `to`, centred at height y.
    private static void AddArc(List<(float Radius, float Y, Vector2 Normal)> profile, float radius, float y, float from, float to, int steps)
    {
        // Both ends are included, giving steps + 1 rows. Steps must be at least 1, since 0 would
        // divide 0 by 0.
        for (var i = 0; i <= steps; i++)
        {
            var latitude = float.Lerp(from, to, i / (float)steps);
            var normal = new Vector2(MathF.Cos(latitude), MathF.Sin(latitude));
            profile.Add((radius * normal.X, y + radius * normal.Y, normal));
        }
    }

    // Turns a profile (distance from the axis, height, normal in the radial–up plane) about the y axis.
    private static void Lathe(Builder builder, IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        var first = builder.Count;
        var minY = profile[0].Y;
        // The floor keeps the texture coordinate finite when the whole profile lies at one height.
        var spanY = Math.Max(1e-6f, profile[^1].Y - minY);
        foreach (var (radius, y, normal) in profile)
        {
            // The extra last column repeats the first one's position with u = 1 instead of 0, so
            // the texture does not run backwards across the closing strip.
            for (var i = 0; i <= segments; i++)
            {
                var angle = i * MathF.Tau / segments;
                // The minus sign turns the angle from +X towards −Z; with rows rising, that makes
                // the quads below face outwards.
                var radial = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
                builder.Add(radial * radius + new Vector3(0f, y, 0f), Vector3.Normalize(radial * normal.X + Vector3.UnitY * normal.Y),
                    new Vector2(i / (float)segments, 1f - (y - minY) / spanY));
            }
        }
        var stride = segments + 1;
        for (var ring = 0; ring < profile.Count - 1; ring++)
        {
            for (var i = 0; i < segments; i++)
            {
                // Rows lie one after another: with 32 segments the stride is 33, so column 5 of
                // ring 2 is first + 71.
                var a = first + ring * stride + i;
                builder.Quad(a, a + 1, a + 1 + stride, a + stride);
            }
        }
    }

    private static void AddCap(Builder builder, float radius, float y, bool up, int segments)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = builder.Count;
        builder.Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            var (sin, cos) = MathF.SinCos(angle);
            builder.Add(new Vector3(cos * radius, y, -sin * radius), normal, new Vector2(0.5f + cos * 0.5f, 0.5f - sin * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Rim vertices start at centre + 1 and run counter-clockwise seen from above, so the
            // lower cap swaps two corners to face down.
            if (up) builder.Triangle(centre, centre + 1 + i, centre + 2 + i);
            else builder.Triangle(centre, centre + 2 + i, centre + 1 + i);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _vertices.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            // The three lists grow together, so one index serves them all and Mesh's check for
            // equal lengths holds.
            _vertices.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c) => _indices.AddRange([a, b, c]);

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name) => new(name, [.. _vertices], [.. _normals], [.. _uvs], [.. _indices]);
    }
}
