using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The steps the engine calls on a component.</summary>
internal enum Step
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

/// <summary>The repeating steps a component class overrides.</summary>
[Flags]
internal enum StepKinds
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>What the engine needs to know about a component class, read once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        Order = type.GetCustomAttribute<StepOrderAttribute>(inherit: true)?.Order ?? 0;
        if (Overrides(type, "Update")) Steps |= StepKinds.Update;
        if (Overrides(type, "FixedUpdate")) Steps |= StepKinds.FixedUpdate;
        if (Overrides(type, "LateUpdate")) Steps |= StepKinds.LateUpdate;
    }

    public int Order { get; }

    public StepKinds Steps { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, Type.EmptyTypes, modifiers: null);
        return found is not null && found.DeclaringType != typeof(Component);
    }
}
