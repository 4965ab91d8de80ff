using System.Numerics;

namespace Engine;

/// <summary>Analytic two-bone reach: turns the upper and lower joints so the end lands on a goal, bending towards a pole.</summary>
internal static class TwoBoneSolver
{
    private const float Slack = 1e-4f;

    /// <summary>
    /// Moves <paramref name="chain"/>'s end to <paramref name="goal"/> when it is within reach; beyond reach
    /// the limb straightens and points at it. The bend lies in the plane of the goal and
    /// <paramref name="poleDirection"/> (or <paramref name="fallbackPole"/> when the pole lies along the
    /// reach), and the middle joint never closes tighter than <paramref name="minimumBendDegrees"/>
    /// between the two bones: a goal too close to the root is reached for as far as that allows.
    /// </summary>
    public static void Solve(LimbChain chain, Vector3 goal, Vector3 poleDirection, Vector3 fallbackPole, float minimumBendDegrees)
    {
        var root = chain.Upper.Position;
        var upperLength = Vector3.Distance(root, chain.Lower.Position);
        var lowerLength = Vector3.Distance(chain.Lower.Position, chain.End.Position);
        if (upperLength < Slack || lowerLength < Slack) return;

        var toGoal = goal - root;
        var distance = toGoal.Length();
        var direction = distance > Slack ? toGoal / distance : Vector3.Normalize(chain.End.Position - root);
        var tightest = MathF.Cos(Math.Clamp(minimumBendDegrees, 0f, 179f) * MathUtil.Deg2Rad);
        var shortest = MathF.Sqrt(upperLength * upperLength + lowerLength * lowerLength - 2f * upperLength * lowerLength * tightest);
        distance = Math.Clamp(distance, MathF.Max(shortest, MathF.Abs(upperLength - lowerLength) + Slack), upperLength + lowerLength - Slack);

        var bend = Across(poleDirection, direction);
        if (bend.LengthSquared() < 1e-6f) bend = Across(fallbackPole, direction);
        bend = bend.LengthSquared() < 1e-6f ? AnyPerpendicular(direction) : Vector3.Normalize(bend);

        var cosRoot = Math.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
        var sinRoot = MathF.Sqrt(1f - cosRoot * cosRoot);
        var lowerGoal = root + direction * (upperLength * cosRoot) + bend * (upperLength * sinRoot);
        var endGoal = root + direction * distance;

        chain.Upper.Rotation = FromTo(chain.Lower.Position - root, lowerGoal - root) * chain.Upper.Rotation;
        var lower = chain.Lower.Position;
        chain.Lower.Rotation = FromTo(chain.End.Position - lower, endGoal - lower) * chain.Lower.Rotation;
    }

    /// <summary>
    /// <paramref name="direction"/> turned, if need be, to lie within <paramref name="halfAngleDegrees"/> of
    /// <paramref name="axis"/> (both unit length): the nearest direction inside the cone.
    /// </summary>
    public static Vector3 IntoCone(Vector3 direction, Vector3 axis, float halfAngleDegrees)
    {
        var half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathUtil.Deg2Rad;
        var cos = Vector3.Dot(direction, axis);
        if (cos >= MathF.Cos(half)) return direction;
        var side = Across(direction, axis);
        side = side.LengthSquared() < 1e-10f ? AnyPerpendicular(axis) : Vector3.Normalize(side);
        return axis * MathF.Cos(half) + side * MathF.Sin(half);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(AnyPerpendicular(from), MathF.PI);
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    /// <summary>The angle of a rotation, in degrees, 0 to 180.</summary>
    public static float Degrees(Quaternion rotation) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(rotation).W), 0f, 1f)) * MathUtil.Rad2Deg;

    // The part of `vector` square to the unit `direction`.
    private static Vector3 Across(Vector3 vector, Vector3 direction) => vector - direction * Vector3.Dot(vector, direction);

    private static Vector3 AnyPerpendicular(Vector3 direction) =>
        Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
