namespace RopeDelivery;

/// <summary>
/// Step durations of the looping obstacles for the two patterns drawn at level spawn. Each loop:
/// move to the start pose, move to the end pose, hold there, return.
/// </summary>
public readonly record struct ObstaclePattern(float ToStart, float ToEnd, float Hold, float Back)
{
    public static ObstaclePattern Rotating(int pattern) => pattern == 0 ? new(0.3f, 0.5f, 5f, 0.8f) : new(0.3f, 0.3f, 2f, 0.3f);

    public static ObstaclePattern Sliding(int pattern) => pattern == 0 ? new(0.3f, 0.3f, 2f, 0.3f) : new(0.3f, 0.3f, 3f, 0.3f);

    public float LoopLength => ToStart + ToEnd + Hold + Back;
}
