using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds a component's parameterless method by name (public or not, declared anywhere in its class chain).</summary>
internal static class MethodByName
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Calls = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), key => Lookup(key.Item1, key.Item2));

    /// <summary>
    /// A call of the named parameterless method on any component of <paramref name="type"/>, made once per type and
    /// name, so that components built later (a level's, at every level) call it without allocating; null when there
    /// is no such method.
    /// </summary>
    public static Action<Behaviour>? Call(Type type, string name) => Calls.GetOrAdd((type, name), key => MakeCall(key.Item1, key.Item2));

    /// <summary>A method returning a routine, for starting routines by name.</summary>
    public static MethodInfo? FindRoutine(Type type, string name)
    {
        var method = Find(type, name);
        return method is not null && typeof(IEnumerator).IsAssignableFrom(method.ReturnType) ? method : null;
    }

    private static Action<Behaviour>? MakeCall(Type type, string name)
    {
        var method = Find(type, name);
        if (method is null) return null;
        if (method.ReturnType != typeof(void)) return target => method.Invoke(target, null);
        var typed = typeof(MethodByName).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        return (Action<Behaviour>)typed.Invoke(null, [method])!;
    }

    // An open delegate over the method, called with the component as its target.
    private static Action<Behaviour> OpenCall<T>(MethodInfo method) where T : Behaviour
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return target => call((T)target);
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            var method = current.GetMethod(name, flags, binder: null, Type.EmptyTypes, modifiers: null);
            if (method is not null) return method;
        }
        return null;
    }
}
