using System.Collections.Concurrent;
using System.Reflection;

namespace Lorestone.Engine.Core;

/// <summary>
/// The fields of a type that content sets and copies carry: public instance fields and fields marked
/// <see cref="EditorFieldAttribute"/>, minus those marked <see cref="NotSavedAttribute"/> or
/// non-serialized, readonly ones and delegates.
/// </summary>
public static class SavedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, static t => Collect(t));

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            // Base fields first, each type's in the order it declares them.
            int at = 0;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotSavedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool saved = f.IsPublic || f.IsDefined(typeof(EditorFieldAttribute));
                if (!saved || !seen.Add(f.Name)) continue;
                list.Insert(at++, f);
            }
        }
        return list.ToArray();
    }
}
