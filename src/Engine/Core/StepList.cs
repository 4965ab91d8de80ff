namespace Engine;

/// <summary>
/// The components that receive one repeating step, kept sorted by (step order, creation order).
/// Changes made while the list is being run are applied after the run; a component disabled during
/// the run is skipped at once because it is no longer in its enabled state.
/// </summary>
internal sealed class StepList(Step step)
{
    private static readonly Comparer<Component> ByOrder = Comparer<Component>.Create(CompareOrder);

    private readonly List<Component> _items = [];
    private readonly List<Component> _pendingAdds = [];
    private readonly List<Component> _pendingRemoves = [];
    private bool _running;

    public int Count => _items.Count;

    public static int CompareOrder(Component? a, Component? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        var byOrder = a.StepOrder.CompareTo(b.StepOrder);
        return byOrder != 0 ? byOrder : a.Id.CompareTo(b.Id);
    }

    public void Add(Component component)
    {
        if (_running) _pendingAdds.Add(component);
        else InsertSorted(component);
    }

    public void Remove(Component component)
    {
        if (!_running)
        {
            RemoveSorted(component);
            return;
        }
        if (!_pendingAdds.Remove(component)) _pendingRemoves.Add(component);
    }

    public void Run()
    {
        _running = true;
        try
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var component = _items[i];
                if (!component.Started || !component.EnabledState) continue;
                component.Run(step);
            }
        }
        finally
        {
            _running = false;
        }
        foreach (var component in _pendingRemoves) RemoveSorted(component);
        _pendingRemoves.Clear();
        foreach (var component in _pendingAdds) InsertSorted(component);
        _pendingAdds.Clear();
    }

    private void InsertSorted(Component component)
    {
        var index = _items.BinarySearch(component, ByOrder);
        if (index < 0) _items.Insert(~index, component);
    }

    private void RemoveSorted(Component component)
    {
        var index = _items.BinarySearch(component, ByOrder);
        if (index >= 0) _items.RemoveAt(index);
    }
}
