using System.Numerics;

namespace Engine;

/// <summary>Analytic two-bone reach: turns the upper and lower joints so the end lands on a goal, bending towards a pole.</summary>
internal static class TwoBoneSolver
{
    private const float Slack = 1e-4f;

    /// <summary>
    /// Moves <paramref name="chain"/>'s end to <paramref name="goal"/> when it is within reach; beyond reach
    /// the limb straightens and points at it. The bend lies in the plane of the goal and
    /// <paramref name="poleDirection"/>.
    /// </summary>
    public static void Solve(LimbChain chain, Vector3 goal, Vector3 poleDirection)
    {
        var root = chain.Upper.Position;
        var upperLength = Vector3.Distance(root, chain.Lower.Position);
        var lowerLength = Vector3.Distance(chain.Lower.Position, chain.End.Position);
        if (upperLength < Slack || lowerLength < Slack) return;

        var toGoal = goal - root;
        var distance = toGoal.Length();
        var direction = distance > Slack ? toGoal / distance : Vector3.Normalize(chain.End.Position - root);
        distance = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + Slack, upperLength + lowerLength - Slack);

        var bend = poleDirection - direction * Vector3.Dot(poleDirection, direction);
        if (bend.LengthSquared() < 1e-10f) bend = AnyPerpendicular(direction);
        bend = Vector3.Normalize(bend);

        var cosRoot = Math.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
        var sinRoot = MathF.Sqrt(1f - cosRoot * cosRoot);
        var lowerGoal = root + direction * (upperLength * cosRoot) + bend * (upperLength * sinRoot);
        var endGoal = root + direction * distance;

        chain.Upper.Rotation = FromTo(chain.Lower.Position - root, lowerGoal - root) * chain.Upper.Rotation;
        var lower = chain.Lower.Position;
        chain.Lower.Rotation = FromTo(chain.End.Position - lower, endGoal - lower) * chain.Lower.Rotation;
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

    private static Vector3 AnyPerpendicular(Vector3 direction) =>
        Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
