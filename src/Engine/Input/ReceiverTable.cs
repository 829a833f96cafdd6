using System.Collections.Concurrent;
using System.Reflection;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>
/// A component class's action receivers ("On" + action name, taking an <see cref="InputValue"/> or
/// nothing), found once per class by reflection. The engine's own lifecycle methods never count.
/// </summary>
internal sealed class ReceiverTable
{
    private static readonly ConcurrentDictionary<Type, ReceiverTable> s_cache = new();
    private readonly Dictionary<string, MethodInfo> _methods = new(StringComparer.OrdinalIgnoreCase);

    private ReceiverTable(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name.Length <= 2 || !m.Name.StartsWith("On", StringComparison.Ordinal) || m.ReturnType != typeof(void)) continue;
                if (m.IsGenericMethodDefinition || m.GetBaseDefinition().DeclaringType is { } d && (d == typeof(Component) || d == typeof(Behaviour) || d == typeof(EngineObject))) continue;
                var ps = m.GetParameters();
                bool fits = ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(InputValue));
                if (fits) _methods.TryAdd(m.Name, m); // the most derived declaration wins
            }
        }
    }

    public static ReceiverTable Of(Type type) => s_cache.GetOrAdd(type, static t => new ReceiverTable(t));

    /// <summary>The receiver for an action name, or null.</summary>
    public MethodInfo? Find(string receiverName) => _methods.TryGetValue(receiverName, out var m) ? m : null;

    public bool IsEmpty => _methods.Count == 0;
}
