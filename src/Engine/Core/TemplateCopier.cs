using System.Collections;
using System.Reflection;

namespace Lorestone.Engine.Core;

/// <summary>
/// Deep copy of an object tree: children, components and their saved field values. References to
/// objects and components inside the copied tree point to their copies; references outside it, and
/// assets, stay shared. Lists, arrays and plain records are copied.
/// </summary>
internal static class TemplateCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent, SceneGraph graph)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object", nameof(original));
        var target = parent?.SceneObject.Scene ?? graph.ActiveScene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        // Build the structure in a holding state so that no lifecycle runs before the fields are set.
        var copy = CloneStructure(original, null, map);
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc) CopyFields(fc, (Component)to, map);
        RunAfterLoad(map);

        bool wantActive = original.ActiveSelf;
        copy.SetActiveSelfSilently(false);
        copy.MoveToScene(target);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        if (wantActive) copy.SetActive(true);
        else if (target.IsLive && parent is null) { /* stays inactive; created on first activation */ }
        return copy;
    }

    // A copy is loaded from the template's saved fields, so state rebuilt from them (a dictionary
    // kept as two lists) is rebuilt for the copy too: records first, then the components holding them.
    private static void RunAfterLoad(Dictionary<object, object> map)
    {
        foreach (var to in map.Values)
            if (to is IAfterContentLoad a and not Component) CallAfterLoad(a);
        foreach (var to in map.Values)
            if (to is IAfterContentLoad a and Component) CallAfterLoad(a);
    }

    private static void CallAfterLoad(IAfterContentLoad a)
    {
        try { a.AfterContentLoad(); }
        catch (Exception e) { Log.Error($"{a} failed after being copied: {e.GetType().Name}: {e.Message}", typeof(TemplateCopier)); }
    }

    private static SceneObject CloneStructure(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, (Scene?)null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.SetActiveSelfSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent is not null) dst.Transform.SetParent(parent, keepWorld: false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Enabled = c.Enabled;
            dst.Attach(nc);
            map[c] = nc;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CloneStructure(src.Transform.GetChild(i).SceneObject, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in SavedFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject or Transform: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Asset: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType)
        {
            // Structs of plain data copy by value; their reference fields still need remapping.
            var fields = SavedFields.Of(type);
            if (fields.Length == 0 || fields.All(f => f.FieldType.IsValueType)) return value;
            object boxed = value;
            foreach (var f in fields) f.SetValue(boxed, CopyValue(f.GetValue(value), f.FieldType, map));
            return boxed;
        }
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, elem, map));
            return list;
        }
        if (value is Delegate) return null;
        // A plain record: a new instance with its saved fields copied; types without a
        // parameterless constructor are shared as they are.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return value;
        if (map.TryGetValue(value, out var done)) return done;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        map[value] = record;
        CopyFields(value, record, map);
        if (value is EditorEventCall call) ((EditorEventCall)record).BindLike(call);
        return record;
    }
}
