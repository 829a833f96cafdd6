/*
 * Walks two object trees in step and fails the test at the first difference. Equal starts Objects,
 * which compares one node, then its components in order, then recurses into the children by index.
 * Component data goes through Fields, which hands each saved field to Values, and Values calls
 * Fields again for nested data. References to scene objects, transforms and components are not
 * followed but checked by path, so a field that points back up the tree cannot start an endless
 * walk.
 */
using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

/// <summary>Compares two loaded object trees field by field; references compare by the path they point at.</summary>
public static class TreeComparer
{
    public static void Equal(SceneObject expected, SceneObject actual) => Objects(expected, actual, expected.Name);

    private static void Objects(SceneObject e, SceneObject a, string path)
    {
        Assert.True(e.Name == a.Name, $"{path}: name {a.Name}, expected {e.Name}");
        Assert.True((e.Tag, e.Layer, e.ActiveSelf) == (a.Tag, a.Layer, a.ActiveSelf), $"{path}: tag, layer or active flag differ");
        Assert.True(e.Transform.LocalPosition == a.Transform.LocalPosition && e.Transform.LocalRotation == a.Transform.LocalRotation
            && e.Transform.LocalScale == a.Transform.LocalScale, $"{path}: transform differs");
        // The counts must match first, because the loop runs to the expected count and indexes
        // both lists.
        Assert.True(e.Components.Count == a.Components.Count, $"{path}: {a.Components.Count} components, expected {e.Components.Count}");
        for (int i = 0; i < e.Components.Count; i++)
        {
            var ec = e.Components[i];
            var ac = a.Components[i];
            string cp = $"{path}:{ec.GetType().Name}";
            // Fields reads both components with the field list of the expected type, so a type
            // mismatch has to stop here.
            Assert.True(ec.GetType() == ac.GetType(), $"{cp}: is a {ac.GetType().Name}");
            Assert.True(ec.Enabled == ac.Enabled, $"{cp}: enabled differs");
            Fields(ec, ac, cp);
        }
        Assert.True(e.Transform.ChildCount == a.Transform.ChildCount, $"{path}: {a.Transform.ChildCount} children, expected {e.Transform.ChildCount}");
        for (int i = 0; i < e.Transform.ChildCount; i++)
            Objects(e.Transform.GetChild(i).SceneObject, a.Transform.GetChild(i).SceneObject, path + "/" + e.Transform.GetChild(i).SceneObject.Name);
    }

    /// <summary>
    /// Takes the field list from e alone, so a must be of the same type; Objects and Values check
    /// that before they call.
    /// </summary>
    public static void Fields(object e, object a, string path)
    {
        foreach (var f in SavedFields.Of(e.GetType())) Values(f.GetValue(e), f.GetValue(a), path + "." + f.Name);
    }

    private static void Values(object? e, object? a, string path)
    {
        // Past this block both values are non-null, which the casts and GetType calls below rely
        // on.
        if (e is null || a is null)
        {
            Assert.True(e is null && a is null, $"{path}: {Show(a)}, expected {Show(e)}");
            return;
        }
        switch (e)
        {
            case SceneObject eo: Assert.Equal(eo.Path, ((SceneObject)a).Path); Assert.Equal(eo.IsTemplate, ((SceneObject)a).IsTemplate); return;
            case Transform et: Assert.Equal(et.SceneObject.Path, ((Transform)a).SceneObject.Path); return;
            case Component ec:
                Assert.Equal(ec.GetType(), a.GetType());
                Assert.Equal(ec.SceneObject.Path, ((Component)a).SceneObject.Path);
                return;
            // Assets must be the very same instance on both sides; an equal copy fails.
            case Asset ea: Assert.Same(ea, a); return;
            case FloatCurve ecu: Assert.Equal(ecu.Keys, ((FloatCurve)a).Keys); return;
            case ColorGradient eg:
                var ag = (ColorGradient)a;
                Assert.Equal(eg.Mode, ag.Mode);
                Assert.Equal(eg.ColorKeys, ag.ColorKeys);
                Assert.Equal(eg.AlphaKeys, ag.AlphaKeys);
                return;
            case EditorEventCall ecall:
                var acall = (EditorEventCall)a;
                Assert.Equal(ecall.Method, acall.Method);
                Assert.Equal(ecall.Argument, acall.Argument);
                Values(ecall.Target, acall.Target, path + ".target");
                return;
        }
        var type = e.GetType();
        Assert.True(type == a.GetType(), $"{path}: a {a.GetType().Name}, expected a {type.Name}");
        // Leaves are compared with Equals. A struct counts as a leaf when it has no saved fields;
        // one that has some falls through to Fields, so a mismatch is reported by field name.
        if (type.IsPrimitive || type.IsEnum || e is string || type.IsValueType && SavedFields.Of(type).Length == 0)
        {
            Assert.True(Equals(e, a), $"{path}: {Show(a)}, expected {Show(e)}");
            return;
        }
        // Arrays and List<T> both land here, and order matters: item 2 is compared with item 2
        // under a path ending in [2].
        if (e is IList el)
        {
            var al = (IList)a;
            Assert.True(el.Count == al.Count, $"{path}: {al.Count} items, expected {el.Count}");
            for (int i = 0; i < el.Count; i++) Values(el[i], al[i], $"{path}[{i}]");
            return;
        }
        Fields(e, a, path);
    }

    private static string Show(object? o) => o is null ? "null" : o.ToString() ?? "?";
}
