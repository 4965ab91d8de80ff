/*
 * Answers distance and sweep questions about a capsule's segment with plain vector arithmetic and
 * no stored state. The closest-point methods project onto segments and clamp to their ends.
 * SweepPoint treats the capsule as a cylinder wall plus a sphere at each end, solved by
 * SweepSphere, and keeps the earliest entry. Very short segments and moves are handled apart, so
 * that nothing is divided by almost zero.
 */
using System.Numerics;

namespace Engine;

/// <summary>Closest points and swept hits against a capsule (a segment A–B with a radius).</summary>
internal static class CapsuleGeometry
{
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return a;
        // Clamping holds the projection on the segment: from (0,0,0) to (2,0,0), point (3,1,0)
        // gives 6 / 4 = 1.5, held at 1, so the result is b.
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments P0–P1 and A–B, as fractions along each.</summary>
    public static void ClosestPointsOfSegments(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, out float along, out float alongAxis)
    {
        var d1 = p1 - p0;
        var d2 = b - a;
        var r = p0 - a;
        var l1 = d1.LengthSquared();
        var l2 = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        if (l1 < 1e-12f && l2 < 1e-12f)
        {
            along = alongAxis = 0f;
            return;
        }
        if (l1 < 1e-12f)
        {
            along = 0f;
            alongAxis = Math.Clamp(f / l2, 0f, 1f);
            return;
        }
        var c = Vector3.Dot(d1, r);
        if (l2 < 1e-12f)
        {
            alongAxis = 0f;
            along = Math.Clamp(-c / l1, 0f, 1f);
            return;
        }
        var bDot = Vector3.Dot(d1, d2);
        var denominator = l1 * l2 - bDot * bDot;
        // The denominator vanishes for parallel segments, where many pairs may be equally close;
        // the start of P is then taken and the steps below correct it.
        along = denominator > 1e-12f ? Math.Clamp((bDot * f - c * l2) / denominator, 0f, 1f) : 0f;
        alongAxis = (bDot * along + f) / l2;
        // Once the axis fraction is clamped, the other must be solved again for that end. With P
        // from (0,1,0) to (4,1,0) and A–B from (1,0,0) to (2,0,0), the axis fraction −1 becomes 0
        // and along becomes 4 / 16 = 0.25.
        if (alongAxis < 0f)
        {
            alongAxis = 0f;
            along = Math.Clamp(-c / l1, 0f, 1f);
        }
        else if (alongAxis > 1f)
        {
            alongAxis = 1f;
            along = Math.Clamp((bDot - c) / l1, 0f, 1f);
        }
    }

    /// <summary>
    /// The first fraction (0 to 1) of the move from <paramref name="from"/> by <paramref name="motion"/> at which
    /// a point enters the capsule; false when it does not enter (or starts inside).
    /// </summary>
    public static bool SweepPoint(Vector3 from, Vector3 motion, Vector3 a, Vector3 b, float radius, out float fraction)
    {
        fraction = float.PositiveInfinity;
        var length = motion.Length();
        if (length < 1e-9f) return false;
        var direction = motion / length;

        var axis = b - a;
        var axisSquared = Vector3.Dot(axis, axis);
        var axisDotDirection = Vector3.Dot(axis, direction);
        var fromA = from - a;
        var axisDotFromA = Vector3.Dot(axis, fromA);
        var quadratic = axisSquared - axisDotDirection * axisDotDirection;
        // Near zero when the move runs along the axis or the axis has no length; the end spheres
        // alone then decide.
        if (quadratic > 1e-9f)
        {
            var half = axisSquared * Vector3.Dot(direction, fromA) - axisDotFromA * axisDotDirection;
            var constant = axisSquared * Vector3.Dot(fromA, fromA) - axisDotFromA * axisDotFromA - radius * radius * axisSquared;
            var discriminant = half * half - quadratic * constant;
            if (discriminant >= 0f)
            {
                // The smaller root is where the line enters the endless cylinder. Direction has
                // unit length, so this is a real distance.
                var distance = (-half - MathF.Sqrt(discriminant)) / quadratic;
                var along = axisDotFromA + distance * axisDotDirection;
                // Along is scaled by the axis length, so its range is 0 to axisSquared. For
                // example, A (0,0,0), B (0,2,0), radius 0.5 and a move of (−4,0,0) from (2,1,0)
                // give distance 1.5, along 2 and a final fraction of 0.375.
                if (distance >= 0f && along > 0f && along < axisSquared) fraction = distance;
            }
        }
        fraction = MathF.Min(fraction, SweepSphere(from, direction, a, radius));
        fraction = MathF.Min(fraction, SweepSphere(from, direction, b, radius));
        // Infinity, meaning no hit, also ends here. The out value is then not a fraction, so it
        // has meaning only with a true result.
        if (fraction > length) return false;
        fraction /= length;
        return true;
    }

    /// <summary>
    /// Returns the distance to the sphere's surface, or infinity when the start is inside, the line
    /// misses or the sphere lies behind. Direction must have unit length, because the quadratic's
    /// leading factor is taken as 1.
    /// </summary>
    private static float SweepSphere(Vector3 from, Vector3 direction, Vector3 center, float radius)
    {
        var offset = from - center;
        var half = Vector3.Dot(direction, offset);
        var constant = Vector3.Dot(offset, offset) - radius * radius;
        if (constant < 0f) return float.PositiveInfinity;
        var discriminant = half * half - constant;
        if (discriminant < 0f) return float.PositiveInfinity;
        var distance = -half - MathF.Sqrt(discriminant);
        return distance >= 0f ? distance : float.PositiveInfinity;
    }
}
