/*
 * Of serves a component type's facts from a process-wide cache; on a miss the private constructor
 * does the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lorestone.Engine.Core;

/// <summary>Facts about a component class, read once by reflection: its execution order and which updates it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public int ExecutionOrder { get; }
    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }

    private ComponentTypeInfo(Type t)
    {
        ExecutionOrder = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasFixedUpdate = Overrides(t, "OnFixedUpdate");
        HasUpdate = Overrides(t, "OnUpdate");
        HasLateUpdate = Overrides(t, "OnLateUpdate");
    }

    /// <summary>
    /// Racing threads may each build an instance, but GetOrAdd returns the one stored to all.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => s_cache.GetOrAdd(t, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// The lookup yields the most derived parameterless method, so an override inherited from an
    /// intermediate class counts; a name not found gives null, which also reads as true.
    /// </summary>
    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType
            != typeof(Component);
}
