using System.Buffers;

namespace Engine;

/// <summary>
/// The handlers of an event that objects subscribe to and leave again all through a run (an object's enable and
/// disable steps, say), kept so that neither costs an allocation once the list has grown to its size: a multicast
/// delegate would build a new invocation list on every subscription and every removal.
/// It keeps a multicast delegate's rules: handlers run in the order they were added, one added twice runs twice,
/// removing takes away the last one equal to it (same method and target) and removing one never added does nothing;
/// a raise runs over the handlers as they stood when it began, so one that subscribes or leaves during the raise
/// changes the next raise only; a handler that throws stops the raise and the exception reaches the raiser.
/// </summary>
public sealed class HandlerList<THandler> where THandler : Delegate
{
    private readonly List<THandler> _handlers = [];

    public int Count => _handlers.Count;

    public void Add(THandler? handler)
    {
        if (handler is not null) _handlers.Add(handler);
    }

    public void Remove(THandler? handler)
    {
        if (handler is null) return;
        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            if (!_handlers[i].Equals(handler)) continue;
            _handlers.RemoveAt(i);
            return;
        }
    }

    public void Clear() => _handlers.Clear();

    /// <summary>Calls <paramref name="invoke"/> with each handler; pass a static lambda (<c>static handler =&gt; handler()</c>) so the raise allocates nothing.</summary>
    public void Raise(Action<THandler> invoke)
    {
        var count = _handlers.Count;
        if (count == 0) return;
        // The snapshot comes from the shared pool: a raise inside a raise takes an array of its own.
        var snapshot = ArrayPool<THandler>.Shared.Rent(count);
        _handlers.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++) invoke(snapshot[i]);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<THandler>.Shared.Return(snapshot);
        }
    }
}
