namespace RopeDelivery;

/// <summary>The contraction a release starts: how much both strain thresholds rise and how long the rope pulls before the box is let go.</summary>
public readonly record struct LaunchStep(float Addend, float Seconds);

/// <summary>
/// Chooses the launch from the rope's current length. Each row covers its lower bound and not its
/// upper one; short ropes add a fixed amount, long ropes (5.5 and up) scale with the aim marker's height.
/// A length of 8 or more (or not a number) matches no row, so no timer starts.
/// </summary>
public static class LaunchTable
{
    // Every row's addend is its sum divided by this: it sets how hard all launches pull.
    private const float PullDivisor = 3.5f;

    private readonly record struct Row(float Below, float Constant, float PowerFactor, float Seconds);

    private static readonly Row[] Rows =
    [
        new(2f, 3f, 0f, 0.15f),
        new(2.5f, 3.3f, 0f, 0.2f),
        new(3f, 4f, 0f, 0.25f),
        new(3.5f, 4.5f, 0f, 0.25f),
        new(4f, 5f, 0f, 0.35f),
        new(4.5f, 5.5f, 0f, 0.35f),
        new(5f, 6f, 0f, 0.4f),
        new(5.5f, 6.5f, 0f, 0.42f),
        new(6f, 0f, 10f, 0.45f),
        new(6.5f, 0f, 11f, 0.5f),
        new(7f, 0f, 12f, 0.52f),
        new(7.5f, 0f, 12f, 0.4f),
        new(8f, 0f, 12f, 0.4f),
    ];

    public static bool TryFind(float ropeLength, float dragPower, out LaunchStep step)
    {
        foreach (var row in Rows)
        {
            if (!(ropeLength < row.Below)) continue;
            step = new LaunchStep((ropeLength + row.Constant + row.PowerFactor * dragPower) / PullDivisor, row.Seconds);
            return true;
        }
        step = default;
        return false;
    }
}
