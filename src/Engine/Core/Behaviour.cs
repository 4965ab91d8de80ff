using System.Collections;

namespace Engine;

/// <summary>
/// Base of game scripts: a component that can schedule calls of its own methods by name and run
/// step-wise routines. Delayed calls and routines run on game time and end when the component is
/// destroyed; routines also end when its object is deactivated.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Calls the named parameterless method after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Invokes.Schedule(this, methodName, delay, 0f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "A repeating call needs a rate above zero.");
        World.Current.Invokes.Schedule(this, methodName, delay, repeatRate);
    }

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);

    /// <summary>Cancels the pending calls of the named method.</summary>
    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => World.Current.Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => World.Current.Invokes.IsInvoking(this, methodName);

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Coroutines.Start(this, routine, null);
    }

    /// <summary>Starts the named method that returns a routine; null (and an error in the log) when there is none.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var method = MethodByName.FindRoutine(GetType(), methodName);
        if (method is null)
        {
            Log.Error($"{GetType().Name} on '{GameObject.Name}' has no routine method '{methodName}'.");
            return null;
        }
        return World.Current.Coroutines.Start(this, (IEnumerator)method.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Current.Coroutines.Stop(routine);
    }

    /// <summary>Stops the routines this component started by the given method name.</summary>
    public void StopCoroutine(string methodName) => World.Current.Coroutines.StopAll(this, methodName);

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

}
