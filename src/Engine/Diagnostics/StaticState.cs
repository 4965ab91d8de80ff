namespace Engine;

/// <summary>
/// The one place that returns all class-wide state to its initial values. Classes that keep
/// static state register a reset action once (from their static constructor); every new
/// <see cref="World"/> runs them all, so each run and each test starts from a clean world.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
