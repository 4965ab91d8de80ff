namespace Engine;

/// <summary>
/// An ordered list of listeners that a control raises. Listeners added in code can be removed one by
/// one or all at once; bindings (what a designer connects in the scene) stay when the code's listeners
/// are cleared and run before them. A listener whose object has been destroyed is skipped, and one that
/// throws is logged without stopping the others. Adding or removing during a raise affects the next raise.
/// </summary>
public abstract class UiEventBase<TCall> where TCall : Delegate
{
    private (TCall Call, bool Bound)[] _entries = [];

    public int ListenerCount => _entries.Length;

    public void AddListener(TCall listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _entries = [.. _entries, (listener, false)];
    }

    /// <summary>Removes the first listener added in code that equals <paramref name="listener"/>.</summary>
    public void RemoveListener(TCall listener)
    {
        var index = Array.FindIndex(_entries, e => !e.Bound && e.Call.Equals(listener));
        if (index >= 0) _entries = [.. _entries[..index], .. _entries[(index + 1)..]];
    }

    /// <summary>Removes every listener added in code; bindings stay.</summary>
    public void RemoveAllListeners() => _entries = Array.FindAll(_entries, e => e.Bound);

    /// <summary>Connects an operation the way a scene designer does; <see cref="RemoveAllListeners"/> leaves it.</summary>
    public void Bind(TCall operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        var firstListener = Array.FindIndex(_entries, e => !e.Bound);
        if (firstListener < 0) firstListener = _entries.Length;
        _entries = [.. _entries[..firstListener], (operation, true), .. _entries[firstListener..]];
    }

    protected void Raise<TArgument>(TArgument argument, Action<TCall, TArgument> call)
    {
        foreach (var (listener, _) in _entries)
        {
            if (listener.Target is EngineObject { IsDestroyed: true }) continue;
            try
            {
                call(listener, argument);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"UI event listener {listener.Method.Name}");
            }
        }
    }
}

/// <summary>An event list without arguments (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    private static readonly Action<Action, bool> CallWithout = (listener, _) => listener();

    /// <summary>Binds the named parameterless method of <paramref name="target"/> (public or not).</summary>
    public void Bind(Component target, string methodName)
    {
        var method = MethodByName.Find(target.GetType(), methodName)
                     ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        Bind(method.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), target, method)
            : () => { if (!target.IsDestroyed) method.Invoke(target, null); });
    }

    public void Invoke() => Raise(false, CallWithout);
}

/// <summary>An event list with one argument (a slider's new value, an input field's text).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    private static readonly Action<Action<T>, T> CallWith = (listener, argument) => listener(argument);

    public void Invoke(T argument) => Raise(argument, CallWith);
}
