using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds a component's parameterless method by name (public or not, declared anywhere in its class chain).</summary>
internal static class MethodByName
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), key => Lookup(key.Item1, key.Item2));

    /// <summary>A method returning a routine, for starting routines by name.</summary>
    public static MethodInfo? FindRoutine(Type type, string name)
    {
        var method = Find(type, name);
        return method is not null && typeof(IEnumerator).IsAssignableFrom(method.ReturnType) ? method : null;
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
