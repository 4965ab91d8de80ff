namespace Engine;

/// <summary>
/// Named animation parameters. Integers, floats, booleans and triggers share one table of numbers, so
/// a parameter set as an integer reads back as a float of the same value; unknown names read as 0.
/// A trigger stays set until the animator has run once with it or it is reset.
/// </summary>
internal sealed class AnimatorParameters
{
    // Room for a few parameters from the start, so that the first one set in play does not allocate the table.
    private readonly Dictionary<string, float> _values = new(4, StringComparer.Ordinal);
    private readonly List<string> _pendingTriggers = [];

    public void Set(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = value;
    }

    public float Get(string name) => _values.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        Set(name, 1f);
        if (!_pendingTriggers.Contains(name)) _pendingTriggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        Set(name, 0f);
        _pendingTriggers.Remove(name);
    }

    /// <summary>Clears the triggers the animator has now seen.</summary>
    public void ConsumeTriggers()
    {
        foreach (var name in _pendingTriggers) _values[name] = 0f;
        _pendingTriggers.Clear();
    }
}
