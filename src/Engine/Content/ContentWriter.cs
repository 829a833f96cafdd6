/*
 * Turns live objects into YAML text in a StringBuilder and returns the string; nothing here
 * touches the disk. WriteScene and WriteTemplate walk the object tree recursively: WriteObject
 * picks between a full body (WriteObjectBody) and a comparison with a template (WriteDiff), and
 * both hand components to WriteComponent. Field values go through Value, which puts each on a
 * single line, and "unchanged" is decided by comparing two such texts. A Scope travels down the
 * calls and decides how Reference spells a link to another object. The loader and a cache of
 * default instances are the state kept between calls, and a value with no written form throws
 * InvalidOperationException, so no partial text is returned.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// Writes objects, templates and data assets back as content files that the loader reads to the
/// same values (tools, generated levels, and the round-trip tests). Fields equal to a fresh
/// instance's are left out. An object loaded as a template instance is written as the instance
/// with only what differs from its template, when the writer has the loader it came from.
/// </summary>
public sealed class ContentWriter
{
    /// <summary>
    /// Null means no template lookups: TemplateOf is never asked, objects are written in full, and
    /// KindName falls back to the bare type name.
    /// </summary>
    private readonly ContentLoader? _content;
    /// <summary>
    /// One default instance per type, used only for comparison. A null entry records that the type
    /// could not be created, so the attempt is not repeated.
    /// </summary>
    private readonly Dictionary<Type, object?> _defaults = new();

    /// <param name="content">The loader that named templates and built instances (optional; without it instances are written in full).</param>
    public ContentWriter(ContentLoader? content = null) => _content = content;

    /// <summary>A scene file holding these root objects.</summary>
    public string WriteScene(IEnumerable<SceneObject> roots)
    {
        // The sequence is read once into a list because it serves twice: as the objects to write
        // and as the set of roots that Reference accepts.
        var list = roots.ToList();
        var scope = new Scope(list, null);
        var sb = new StringBuilder("objects:\n");
        foreach (var r in list) WriteObject(sb, r, 1, scope, template: null);
        // A bare "objects:" key would read as null in YAML, so an empty scene gets an explicit
        // empty list.
        if (list.Count == 0) sb.Clear().Append("objects: []\n");
        return sb.ToString();
    }

    /// <summary>A template file for an object tree (references inside it are written from its root).</summary>
    public string WriteTemplate(SceneObject root)
    {
        var sb = new StringBuilder();
        // The root goes straight to the body, past the template check in WriteObject, so a root
        // that is itself an instance is written in full here. Instances among its descendants
        // still become "- template:" entries.
        WriteObjectBody(sb, root, 0, new Scope(null, root), first: true);
        return sb.ToString();
    }

    /// <summary>A data asset file.</summary>
    public string WriteAsset(DataAsset asset)
    {
        var sb = new StringBuilder();
        sb.Append("kind: ").Append(KindName(asset.GetType())).Append('\n');
        // With neither roots nor a template root, an asset's fields can refer to a scene object
        // only if it is the root of a loaded template; any other makes Reference throw.
        var scope = new Scope(null, null);
        var fresh = Default(asset.GetType());
        foreach (var f in SavedFields.Of(asset.GetType()))
        {
            string text = Value(f.GetValue(asset), f.FieldType, scope);
            // Texts are compared rather than values, because lists and plain records may have no
            // value equality: two separate lists with the same items still count as equal. Without
            // a fresh instance every saved field is written.
            if (fresh is not null && text == Value(f.GetValue(fresh), f.FieldType, scope)) continue;
            sb.Append(f.Name).Append(": ").Append(text).Append('\n');
        }
        return sb.ToString();
    }

    // ----- objects -----

    private sealed class Scope(List<SceneObject>? roots, SceneObject? templateRoot)
    {
        /// <summary>
        /// Roots being written; an object under one of them is referred to by its Path. Null when
        /// no scene is being written.
        /// </summary>
        public List<SceneObject>? Roots { get; } = roots;
        /// <summary>
        /// Root that references start from, as "/Child/Part". It is tried before Roots, so when
        /// both are set, objects inside this tree get the root-relative form.
        /// </summary>
        public SceneObject? TemplateRoot { get; } = templateRoot;
    }

    private void WriteObject(StringBuilder sb, SceneObject o, int depth, Scope scope, SceneObject? template)
    {
        string? templateName = _content?.TemplateOf(o);
        // When the template no longer loads, TryTemplate gives null and the object is written in
        // full instead of failing the whole write.
        if (templateName is not null && TryTemplate(templateName) is { } t)
        {
            Indent(sb, depth).Append("- template: ").Append(Quote(templateName)).Append('\n');
            // Keys sit one depth below the dash so that they line up with the text after "- ": at
            // depth 1 the dash follows 2 spaces, and both "template" and the later keys start at
            // column 4.
            WriteDiff(sb, o, t, depth + 1, scope, o, t, rootOfInstance: true);
            return;
        }
        Indent(sb, depth).Append("- ");
        WriteObjectBody(sb, o, depth + 1, scope, first: true);
    }

    private void WriteObjectBody(StringBuilder sb, SceneObject o, int depth, Scope scope, bool first)
    {
        CheckName(o);
        Line(sb, depth, ref first).Append("name: ").Append(Quote(o.Name)).Append('\n');
        // Tag, layer, active state and transform are left out at their defaults: "Untagged", 0,
        // active, and zero position and rotation with a scale of one.
        if (o.Tag != "Untagged") Line(sb, depth, ref first).Append("tag: ").Append(Quote(o.Tag)).Append('\n');
        if (o.Layer != 0) Line(sb, depth, ref first).Append("layer: ").Append(LayerText(o.Layer)).Append('\n');
        if (!o.ActiveSelf) Line(sb, depth, ref first).Append("active: false\n");
        string transform = TransformText(o.Transform, null);
        if (transform.Length > 0) Line(sb, depth, ref first).Append("transform: ").Append(transform).Append('\n');
        if (o.Components.Count > 0)
        {
            Line(sb, depth, ref first).Append("components:\n");
            // Each component gets its "- kind:" entry even when no field differs from a fresh
            // instance, since the entry itself is what records that the component is there.
            foreach (var c in o.Components) WriteComponent(sb, c, null, depth + 1, scope);
        }
        if (o.Transform.ChildCount > 0)
        {
            Line(sb, depth, ref first).Append("children:\n");
            for (int i = 0; i < o.Transform.ChildCount; i++)
                WriteObject(sb, o.Transform.GetChild(i).SceneObject, depth + 1, scope, null);
        }
    }

    // Writes what differs between an instance (or a part of one) and the template's object; returns
    // whether anything was written. Matching follows the loader: the n-th component of a kind, the
    // n-th child of a name.
    private bool WriteDiff(StringBuilder sb, SceneObject o, SceneObject t, int depth, Scope scope,
        SceneObject instanceRoot, SceneObject templateRoot, bool rootOfInstance)
    {
        // Measured after the caller has written the item's first line, so the return value ignores
        // that line and tells only whether a real difference followed.
        int start = sb.Length;
        bool first = false; // the item's first line ("- template:" or "- name:") is written already
        // The instance root states its name even when it equals the template's. A matched child
        // has its name in the "- name:" line already and was paired by that name, so nothing is
        // repeated for it.
        if (rootOfInstance || o.Name != t.Name) Line(sb, depth, ref first).Append("name: ").Append(Quote(o.Name)).Append('\n');
        if (o.Tag != t.Tag) Line(sb, depth, ref first).Append("tag: ").Append(Quote(o.Tag)).Append('\n');
        if (o.Layer != t.Layer) Line(sb, depth, ref first).Append("layer: ").Append(LayerText(o.Layer)).Append('\n');
        // Both values can occur here, unlike in the full body: an active instance of an inactive
        // template needs "active: true".
        if (o.ActiveSelf != t.ActiveSelf) Line(sb, depth, ref first).Append("active: ").Append(o.ActiveSelf ? "true" : "false").Append('\n');
        string transform = TransformText(o.Transform, t.Transform);
        if (transform.Length > 0) Line(sb, depth, ref first).Append("transform: ").Append(transform).Append('\n');

        // Components: pair each with the template's n-th of its kind.
        var entries = new List<(Component C, Component? T, string Diff)>();
        // Template components already paired. Add runs only after the type test passes, so other
        // kinds are not claimed by mistake, and it returns false for a taken one, which moves the
        // second component of a kind on to the template's second.
        var used = new HashSet<Component>();
        foreach (var c in o.Components)
        {
            Component? match = null;
            foreach (var tc in t.Components)
                if (tc.GetType() == c.GetType() && used.Add(tc)) { match = tc; break; }
            var inner = new StringBuilder();
            // Each entry is built in its own buffer because a later component may still decide
            // whether this one is needed.
            WriteComponent(inner, c, match, depth + 1, scope, instanceRoot, templateRoot);
            entries.Add((c, match, inner.ToString()));
        }
        // An entry is needed when it adds a component or changes one, and so is every earlier
        // entry of the same kind (the n-th entry of a kind matches the template's n-th).
        var needed = new bool[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            // A matched entry that holds only its "- kind:" line has exactly one line break and
            // changes nothing. This count relies on each field taking one line, with breaks inside
            // strings escaped by Quote.
            if (entries[i].T is not null && entries[i].Diff.AsSpan().Count('\n') <= 1) continue;
            // With kinds A, B, A where only the last differs, i = 2 marks entries 0 and 2. The
            // first A is written as a bare kind line so the changed one still counts as the second
            // A; B is left out.
            for (int j = 0; j <= i; j++)
                if (entries[j].C.GetType() == entries[i].C.GetType()) needed[j] = true;
        }
        if (Array.IndexOf(needed, true) >= 0)
        {
            Line(sb, depth, ref first).Append("components:\n");
            for (int i = 0; i < entries.Count; i++)
                if (needed[i]) sb.Append(entries[i].Diff);
        }

        // Children: by name, in order.
        var usedChildren = new HashSet<SceneObject>();
        var childTexts = new List<string>();
        // Index of the last child that was added or changed; -1 leaves out the whole "children"
        // key.
        int lastChild = -1;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            SceneObject? match = null;
            for (int j = 0; j < t.Transform.ChildCount; j++)
            {
                var tc = t.Transform.GetChild(j).SceneObject;
                // The name is tested before Add so that only a child of the same name is claimed;
                // with equal names, each instance child takes the next unclaimed one.
                if (tc.Name == child.Name && usedChildren.Add(tc)) { match = tc; break; }
            }
            var inner = new StringBuilder();
            if (match is null)
            {
                // A child with no counterpart in the template is an addition: it is written whole,
                // or as an instance of its own template.
                WriteObject(inner, child, depth + 1, scope, null);
                lastChild = childTexts.Count;
            }
            else
            {
                Indent(inner, depth + 1).Append("- name: ").Append(Quote(child.Name)).Append('\n');
                if (WriteDiff(inner, child, match, depth + 2, scope, instanceRoot, templateRoot, rootOfInstance: false)) lastChild = childTexts.Count;
            }
            childTexts.Add(inner.ToString());
        }
        if (lastChild >= 0)
        {
            Line(sb, depth, ref first).Append("children:\n");
            // Unchanged children before the last change stay as bare "- name:" lines, which keeps
            // the count among equal names right. With a, b, c and a change in b only, a and b are
            // written and c is dropped.
            for (int i = 0; i <= lastChild; i++) sb.Append(childTexts[i]);
        }
        return sb.Length > start;
    }

    // One "- kind: X" entry with the fields that differ from a fresh instance (or from the template's component).
    private void WriteComponent(StringBuilder sb, Component c, Component? against, int depth, Scope scope,
        SceneObject? instanceRoot = null, SceneObject? templateRoot = null)
    {
        Indent(sb, depth).Append("- kind: ").Append(KindName(c.GetType())).Append('\n');
        bool baseEnabled = against?.Enabled ?? true;
        if (c.Enabled != baseEnabled) Indent(sb, depth + 1).Append("enabled: ").Append(c.Enabled ? "true" : "false").Append('\n');
        // The template's component, when there is one, takes the place of the fresh instance as
        // the baseline.
        var fresh = against ?? Default(c.GetType());
        // Two scopes for comparison only. A link from an instance to its own part and the matching
        // link in the template both become, say, "/Knob" and count as equal, although they point
        // at different objects. Links out of the instance still use the scene's roots.
        var instanceScope = instanceRoot is null ? null : new Scope(scope.Roots, instanceRoot);
        var templateScope = templateRoot is null ? null : new Scope(null, templateRoot);
        foreach (var f in SavedFields.Of(c.GetType()))
        {
            var value = f.GetValue(c);
            // The text that is written uses the file's own scope. It is built before the
            // comparison, so a reference that cannot be written throws even when the field equals
            // its baseline.
            string text = Value(value, f.FieldType, scope);
            if (fresh is not null)
            {
                // Against a template, compare as seen from each tree's own root.
                string mine = instanceScope is null ? text : Value(value, f.FieldType, instanceScope);
                string theirs = Value(f.GetValue(fresh), f.FieldType, templateScope ?? scope);
                if (mine == theirs) continue;
            }
            Indent(sb, depth + 1).Append(f.Name).Append(": ").Append(text).Append('\n');
        }
    }

    /// <summary>
    /// References join names with '/' and put ':' before a component kind, so either character in a
    /// name would make a reference ambiguous.
    /// </summary>
    private static void CheckName(SceneObject o)
    {
        if (o.Name.Contains('/') || o.Name.Contains(':'))
            throw new InvalidOperationException($"'{o.Name}' cannot be written: content object names may not contain '/' or ':'");
    }

    private SceneObject? TryTemplate(string name)
    {
        // The loader is non-null here because WriteObject calls this only after the loader has
        // supplied a template name. Exceptions other than ContentException pass through.
        try { return _content!.LoadTemplate(name); }
        catch (ContentException) { return null; }
    }

    private object? Default(Type type)
    {
        if (_defaults.TryGetValue(type, out var d)) return d;
        // Non-public constructors are accepted. If there is none without parameters, or it throws,
        // the result is null and callers write all saved fields.
        try { d = Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception) { d = null; }
        _defaults[type] = d;
        return d;
    }

    /// <summary>
    /// With a loader, a short name shared by several kinds becomes the full name, which Find can
    /// resolve without ambiguity.
    /// </summary>
    private string KindName(Type t) => _content?.Types.NameOf(t) ?? t.Name;

    private static string LayerText(int layer)
    {
        string name = Layers.LayerToName(layer);
        // A layer without a name is written as its number.
        return name.Length > 0 ? Quote(name) : layer.ToString(CultureInfo.InvariantCulture);
    }

    private static string TransformText(Transform tr, Transform? against)
    {
        // Position, rotation and scale are each left out or written whole: a local position of (0,
        // 2, 0) against zero gives "{ position: [0, 2, 0] }". The comparison is exact, and an
        // empty string tells the caller to omit the key.
        var parts = new List<string>();
        var basePos = against?.LocalPosition ?? Vector3.Zero;
        var baseRot = against?.LocalRotation ?? 0f;
        var baseScale = against?.LocalScale ?? Vector3.One;
        if (tr.LocalPosition != basePos) parts.Add("position: " + Vec(tr.LocalPosition.X, tr.LocalPosition.Y, tr.LocalPosition.Z));
        if (tr.LocalRotation != baseRot) parts.Add("rotation: " + Num(tr.LocalRotation));
        if (tr.LocalScale != baseScale) parts.Add("scale: " + Vec(tr.LocalScale.X, tr.LocalScale.Y, tr.LocalScale.Z));
        return parts.Count == 0 ? "" : "{ " + string.Join(", ", parts) + " }";
    }

    private static StringBuilder Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);

    // The first key of a list item goes right after its "- ".
    private static StringBuilder Line(StringBuilder sb, int depth, ref bool first)
    {
        // Clearing the flag through the ref makes every later key of the same item start on its
        // own indented line.
        if (first) { first = false; return sb; }
        return Indent(sb, depth);
    }

    // ----- values -----

    private string Value(object? value, Type declared, Scope scope)
    {
        if (value is null) return "~";
        var type = value.GetType();
        // Conversions come before the built-in cases, so a registered type is written in its
        // stored form, which goes through Value again with the stored type as the declared one.
        if (ContentConversions.For(type) is { } conversion)
        {
            if (conversion.Save is null) throw new InvalidOperationException($"{type.Name} values can be read from content but not written (no save conversion)");
            return Value(conversion.Save(value), conversion.Stored, scope);
        }
        switch (value)
        {
            case string s: return Quote(s);
            case bool b: return b ? "true" : "false";
            case float f: return Num(f);
            case double d: return Dbl(d);
            case Enum e: return EnumText(e);
            case Vector2 v: return Vec(v.X, v.Y);
            case Vector3 v: return Vec(v.X, v.Y, v.Z);
            case Vector4 v: return Vec(v.X, v.Y, v.Z, v.W);
            case Color c: return ColorText(c);
            case FloatCurveKey k: return Vec(k.Time, k.Value, k.InTangent, k.OutTangent);
            case FloatCurve curve: return "[" + string.Join(", ", curve.Keys.Select(k => Vec(k.Time, k.Value, k.InTangent, k.OutTangent))) + "]";
            case ColorGradient g:
                return $"{{mode: {g.Mode}, colors: [{string.Join(", ", g.ColorKeys.Select(k => $"[{Num(k.Time)}, {ColorText(k.Color)}]"))}], alphas: [{string.Join(", ", g.AlphaKeys.Select(k => $"[{Num(k.Time)}, {Num(k.Alpha)}]"))}]}}";
            case EditorEvent ev: return Calls(ev.Calls, scope);
            case SceneObject o: return Quote(Reference(o, scope));
            case Transform t: return Quote(Reference(t.SceneObject, scope));
            case Component c: return Quote(Reference(c.SceneObject, scope) + ":" + KindName(c.GetType()));
            case Asset a: return Quote(a.SourcePath ?? throw new InvalidOperationException($"{a} was not loaded from content; it has no path to write"));
        }
        if (type.IsPrimitive) return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        // A closed generic event does not match the EditorEvent case above, so its Calls list is
        // fetched by reflection.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EditorEvent<>))
            return Calls((List<EditorEventCall>)type.GetField(nameof(EditorEvent.Calls))!.GetValue(value)!, scope);
        if (value is IList list)
        {
            // The element type is passed on as the declared type, so an item of a derived class in
            // a polymorphic list gets its "kind".
            var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<string>(list.Count);
            foreach (var item in list) items.Add(Value(item, elem, scope));
            return "[" + string.Join(", ", items) + "]";
        }
        // A plain record: every saved field; the kind when it is not the declared type.
        var parts = new List<string>();
        // A boxed nullable has the underlying type at run time; without unwrapping the declared
        // type, each nullable record would get a needless "kind".
        var under = Nullable.GetUnderlyingType(declared) ?? declared;
        if (type != under) parts.Add("kind: " + KindName(type));
        // Nothing is compared with defaults inside a record: if the field holding it is written,
        // all its saved fields are.
        foreach (var f in SavedFields.Of(type))
            parts.Add(f.Name + ": " + Value(f.GetValue(value), f.FieldType, scope));
        return "{" + string.Join(", ", parts) + "}";
    }

    private string Calls(List<EditorEventCall> calls, Scope scope)
    {
        var items = new List<string>(calls.Count);
        foreach (var call in calls)
        {
            // A call without a target matches none of the typed arms and throws as well.
            string target = call.Target switch
            {
                SceneObject o => Quote(Reference(o, scope)),
                Component c => Quote(Reference(c.SceneObject, scope) + ":" + KindName(c.GetType())),
                Asset a => Quote(a.SourcePath ?? throw new InvalidOperationException($"{a} has no path to write")),
                _ => throw new InvalidOperationException($"an event call's target {call.Target} cannot be written"),
            };
            // A null argument drops the "arg" key entirely; apart from that, only bool, int, float
            // and string can be written.
            string arg = call.Argument switch
            {
                null => "",
                bool b => ", arg: " + (b ? "true" : "false"),
                int i => ", arg: " + i.ToString(CultureInfo.InvariantCulture),
                float f => ", arg: " + Num(f),
                string s => ", arg: " + Quote(s),
                var other => throw new InvalidOperationException($"an event argument {other} cannot be written"),
            };
            items.Add($"{{target: {target}, method: {Quote(call.Method)}{arg}}}");
        }
        return "[" + string.Join(", ", items) + "]";
    }

    private string Reference(SceneObject o, Scope scope)
    {
        // The root's own name is not part of the path: under a root "Door", the part "Knob" in
        // "Frame" is "/Frame/Knob". This lets a renamed instance compare equal to its template.
        if (scope.TemplateRoot is { } root && o.Transform.IsChildOf(root.Transform))
        {
            if (o == root) return "/";
            var names = new List<string>();
            // Climbs from the object up to, but not including, the root, so the names come out
            // deepest first and need reversing.
            for (var t = o.Transform; t != root.Transform; t = t.Parent!) names.Add(t.SceneObject.Name);
            names.Reverse();
            return "/" + string.Join("/", names);
        }
        if (scope.Roots is { } roots)
        {
            var top = o.Transform;
            while (top.Parent is not null) top = top.Parent;
            // The topmost ancestor must be among the objects being written, otherwise the
            // reference would name something absent from the file.
            if (roots.Contains(top.SceneObject)) return o.Path;
        }
        // Only the root of a loaded template can be referred to by template name; its inner parts
        // cannot.
        if (o.IsTemplate && o.Transform.Parent is null && _content?.TemplateNameOf(o) is { } name) return name;
        throw new InvalidOperationException($"'{o.Path}' is outside what is written and is not a loaded template; it cannot be referred to");
    }

    private static string EnumText(Enum e)
    {
        string s = e.ToString();
        if (char.IsDigit(s[0]) || s[0] == '-') return "[]"; // no flag set and no name for nothing
        // Combined flags print as "A, B"; unquoted, that comma would split the value inside a list
        // or a record in braces.
        return s.Contains(',') ? Quote(s) : s;
    }

    private static string ColorText(Color c)
    {
        string hex = c.ToHex();
        // The hex form is used only if reading it back gives exactly the same colour; otherwise
        // the four floats are written.
        if (Color.FromHex(hex) != c) return Vec(c.R, c.G, c.B, c.A); // HDR or finer than a byte
        // An opaque colour drops its alpha digits: "#FF8800FF" becomes "#FF8800". The quotes
        // matter, since a bare '#' after a space starts a YAML comment.
        return Quote(hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex);
    }

    private static string Vec(params float[] v) => "[" + string.Join(", ", v.Select(Num)) + "]";

    /// <summary>
    /// Infinities and NaN take their YAML spellings. "R" keeps enough digits to read back the same
    /// float, and the invariant culture rules out a decimal comma that would split lists.
    /// </summary>
    private static string Num(float f) =>
        float.IsPositiveInfinity(f) ? ".inf" : float.IsNegativeInfinity(f) ? "-.inf" : float.IsNaN(f) ? ".nan" : f.ToString("R", CultureInfo.InvariantCulture);

    private static string Dbl(double d) =>
        double.IsPositiveInfinity(d) ? ".inf" : double.IsNegativeInfinity(d) ? "-.inf" : double.IsNaN(d) ? ".nan" : d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A double-quoted YAML string.</summary>
    private static string Quote(string s)
    {
        // The capacity covers the text and its two quotes; escapes make the builder grow.
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
