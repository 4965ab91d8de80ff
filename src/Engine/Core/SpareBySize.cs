namespace Engine;

/// <summary>
/// Things that are gone from the world but can serve again, kept by a size (an array's length, a rope's particle
/// count) for the next one that needs exactly that size; the latest given is taken first.
/// </summary>
internal sealed class SpareBySize<T>
{
    private readonly Dictionary<int, Stack<T>> _spare = [];

    public bool TryTake(int size, out T item)
    {
        if (_spare.TryGetValue(size, out var spare) && spare.TryPop(out var kept))
        {
            item = kept;
            return true;
        }
        item = default!;
        return false;
    }

    public void Give(int size, T item)
    {
        if (!_spare.TryGetValue(size, out var spare)) _spare[size] = spare = new Stack<T>();
        spare.Push(item);
    }
}
