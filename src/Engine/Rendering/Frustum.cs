using System.Numerics;

namespace Engine;

/// <summary>
/// The six planes bounding what a camera sees, taken from its view-projection matrix (row-vector
/// convention, as System.Numerics builds it), so the renderer can skip objects that lie wholly outside.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        // Depth runs from 0 at the near plane; w + z also holds for projections whose depth starts at -1,
        // so the near test never drops something a camera of either kind would show.
        _near = Normalised(w + z);
        _far = Normalised(w - z);
    }

    public static Frustum Of(Camera camera) => new(camera.ViewMatrix * camera.ProjectionMatrix);

    /// <summary>False only when the sphere lies entirely outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Plane plane, Vector3 centre, float radius) => Plane.DotCoordinate(plane, centre) >= -radius;

    private static Plane Normalised(Vector4 coefficients) => Plane.Normalize(new Plane(coefficients));
}
