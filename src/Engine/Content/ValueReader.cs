using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// Turns YAML values into field values of the declared types: numbers, text, enums, vectors,
/// colours, curves, gradients, lists, plain records, polymorphic items, references and events.
/// Every problem becomes an error with the file, position and field path; reading goes on.
/// </summary>
internal sealed class ValueReader
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fieldMaps = new();

    private readonly ContentLoader _loader;
    private readonly ContentErrorList _errors;
    private readonly List<IAfterContentLoad> _afterLoad;

    public ValueReader(ContentLoader loader, ContentErrorList errors, List<IAfterContentLoad> afterLoad)
    {
        _loader = loader;
        _errors = errors;
        _afterLoad = afterLoad;
    }

    private static readonly ConcurrentDictionary<Assembly, bool> s_ours = new();

    private static bool IsOurs(Type type) => s_ours.GetOrAdd(type.Assembly, static a =>
        a.GetName().Name?.StartsWith(ContentTypes.AssemblyPrefix, StringComparison.Ordinal) == true);

    /// <summary>The saved fields of a type by name.</summary>
    public static Dictionary<string, FieldInfo> FieldMap(Type type) => s_fieldMaps.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in SavedFields.Of(t)) map.TryAdd(f.Name, f);
        return map;
    });

    /// <summary>Sets the listed fields on an object; later entries for a field replace earlier ones.</summary>
    public void BindFields(object target, List<FieldEntry> entries, string path)
    {
        var map = FieldMap(target.GetType());
        foreach (var e in entries)
        {
            string fieldPath = path + "." + e.Name;
            if (!map.TryGetValue(e.Name, out var field))
            {
                _errors.Add(e.File, e.Key, fieldPath, $"{target.GetType().Name} has no field '{e.Name}'{Suggest(map, e.Name)}");
                continue;
            }
            if (TryRead(e.Value, field.FieldType, field.GetValue(target), e.File, e.Scope, fieldPath, out var value))
                SetField(field, target, value, e.File, e.Value, fieldPath);
        }
    }

    private void SetField(FieldInfo field, object target, object? value, string file, DocNode at, string path)
    {
        try { field.SetValue(target, value); }
        catch (Exception ex) when (ex is ArgumentException or FieldAccessException)
        {
            _errors.Add(file, at, path, $"cannot set {field.FieldType.Name} field: {ex.Message}");
        }
    }

    private static string Suggest(Dictionary<string, FieldInfo> map, string name)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var k in map.Keys)
        {
            int d = Distance(k.TrimStart('_').ToLowerInvariant(), name.TrimStart('_').ToLowerInvariant());
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return best is null ? "" : $" (did you mean '{best}'?)";
    }

    // Edit distance, for suggesting the field a typo meant.
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>Reads a value of <paramref name="type"/>; false after adding an error.</summary>
    public bool TryRead(DocNode node, Type type, object? existing, string file, RefScope? scope, string path, out object? value)
    {
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            if (YamlText.IsNull(node)) return true;
            type = under;
        }

        if (ContentConversions.For(type) is { } conversion)
        {
            if (YamlText.IsNull(node) && !type.IsValueType) return true;
            if (!TryRead(node, conversion.Stored, null, file, scope, path, out var stored)) return false;
            try
            {
                value = conversion.Load(stored);
                return true;
            }
            catch (Exception e)
            {
                _errors.Add(file, node, path, $"cannot make a {type.Name}: {e.Message}");
                return false;
            }
        }
        if (type == typeof(string))
        {
            if (node is DocScalar s)
            {
                value = YamlText.IsNull(node) ? null : s.Value;
                return true;
            }
            return Fail(file, node, path, "text");
        }
        if (!type.IsValueType && YamlText.IsNull(node)) return true;

        if (type == typeof(bool))
        {
            if (YamlText.TryBool(node, out bool b)) { value = b; return true; }
            return Fail(file, node, path, "true or false");
        }
        if (type.IsEnum) return TryEnum(node, type, file, path, out value);
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr)) return TryNumber(node, type, file, path, out value);
        if (type == typeof(Vector2))
        {
            if (TryVector(node, 2, 2, out var v)) { value = new Vector2(v.X, v.Y); return true; }
            return Fail(file, node, path, "[x, y]");
        }
        if (type == typeof(Vector3))
        {
            if (TryVector(node, 2, 3, out var v)) { value = new Vector3(v.X, v.Y, v.Z); return true; }
            return Fail(file, node, path, "[x, y] or [x, y, z]");
        }
        if (type == typeof(Vector4))
        {
            if (TryVector(node, 4, 4, out var v)) { value = v; return true; }
            return Fail(file, node, path, "[x, y, z, w]");
        }
        if (type == typeof(Color))
        {
            if (TryColor(node, out var c)) { value = c; return true; }
            return Fail(file, node, path, "a colour (#RRGGBB, #RRGGBBAA or [r, g, b, a])");
        }
        if (type == typeof(FloatCurve)) return TryCurve(node, file, path, out value);
        if (type == typeof(FloatCurveKey))
        {
            if (TryCurveKey(node, out var k)) { value = k; return true; }
            return Fail(file, node, path, "a curve key ([time, value, inTangent, outTangent])");
        }
        if (type == typeof(ColorGradient)) return TryGradient(node, file, path, out value);
        if (type == typeof(EditorEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EditorEvent<>)))
            return TryEvent(node, type, file, scope, path, out value);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return TryObjectReference(node, type, file, scope, path, out value);
        if (typeof(Asset).IsAssignableFrom(type)) return TryAsset(node, type, file, path, out value);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return Unsupported(file, node, path, type);
            var elem = type.GetElementType()!;
            if (!TryItems(node, elem, file, scope, path, out var items)) return false;
            var array = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            if (!TryItems(node, elem, file, scope, path, out var items)) return false;
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        return TryRecord(node, type, existing, file, scope, path, out value);
    }

    private bool Fail(string file, DocNode node, string path, string expected)
    {
        _errors.Add(file, node, path, $"expected {expected}, found {YamlText.Describe(node)}");
        return false;
    }

    private bool Unsupported(string file, DocNode node, string path, Type type)
    {
        _errors.Add(file, node, path, $"fields of type {type.Name} cannot be set from content");
        return false;
    }

    private bool TryNumber(DocNode node, Type type, string file, string path, out object? value)
    {
        value = null;
        if (type == typeof(float) || type == typeof(double))
        {
            if (!YamlText.TryDouble(node, out double d)) return Fail(file, node, path, "a number");
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (!YamlText.TryLong(node, out long l)) return Fail(file, node, path, $"a whole number ({type.Name})");
        try
        {
            value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            _errors.Add(file, node, path, $"{l} is out of range for {type.Name}");
            return false;
        }
    }

    private bool TryEnum(DocNode node, Type type, string file, string path, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        IEnumerable<DocNode> parts = node is DocList seq && flags ? seq.Children : [node];
        ulong bits = 0;
        foreach (var part in parts)
        {
            if (YamlText.Scalar(part) is not { Length: > 0 } text || part is not DocScalar)
                return Fail(file, part, path, $"a {type.Name} name ({string.Join(", ", Enum.GetNames(type))})");
            foreach (var raw in flags ? text.Split(',', '|') : [text])
            {
                string name = raw.Trim();
                if (!Enum.IsDefined(type, name) && !(flags && name == "0"))
                {
                    _errors.Add(file, part, path, $"'{name}' is not a {type.Name} (expected one of {string.Join(", ", Enum.GetNames(type))})");
                    return false;
                }
                if (name != "0") bits |= Convert.ToUInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>Reads [x, y(, z, w)] with between <paramref name="min"/> and <paramref name="max"/> numbers, or {x, y, z, w}.</summary>
    public static bool TryVector(DocNode node, int min, int max, out Vector4 v)
    {
        v = default;
        Span<float> c = stackalloc float[4];
        if (node is DocList seq)
        {
            if (seq.Children.Count < min || seq.Children.Count > max) return false;
            for (int i = 0; i < seq.Children.Count; i++)
                if (!YamlText.TryFloat(seq.Children[i], out c[i])) return false;
        }
        else if (node is DocMap map)
        {
            int count = 0;
            foreach (var (k, val) in map.Children)
            {
                int i = YamlText.Scalar(k) switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
                if (i < 0 || i >= max || !YamlText.TryFloat(val, out c[i])) return false;
                count++;
            }
            if (count < min) return false;
        }
        else return false;
        v = new Vector4(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA", [r, g, b(, a)] or {r, g, b, a}.</summary>
    public static bool TryColor(DocNode node, out Color color)
    {
        color = default;
        if (node is DocScalar s) return Color.TryParseHex(s.Value, out color);
        if (node is DocMap map)
        {
            float r = 0, g = 0, b = 0, a = 1;
            foreach (var (k, val) in map.Children)
            {
                if (!YamlText.TryFloat(val, out float f)) return false;
                switch (YamlText.Scalar(k))
                {
                    case "r": r = f; break;
                    case "g": g = f; break;
                    case "b": b = f; break;
                    case "a": a = f; break;
                    default: return false;
                }
            }
            color = new Color(r, g, b, a);
            return true;
        }
        if (!TryVector(node, 3, 4, out var v)) return false;
        color = new Color(v.X, v.Y, v.Z, ((DocList)node).Children.Count == 3 ? 1f : v.W);
        return true;
    }

    private static bool TryCurveKey(DocNode node, out FloatCurveKey key)
    {
        key = default;
        if (node is DocList seq)
        {
            if (seq.Children.Count is not (2 or 4)) return false;
            if (!YamlText.TryFloat(seq.Children[0], out float t) || !YamlText.TryFloat(seq.Children[1], out float v)) return false;
            float inT = 0, outT = 0;
            if (seq.Children.Count == 4 && (!YamlText.TryFloat(seq.Children[2], out inT) || !YamlText.TryFloat(seq.Children[3], out outT))) return false;
            key = new FloatCurveKey(t, v, inT, outT);
            return true;
        }
        if (node is not DocMap map) return false;
        float time = 0, value = 0, inTangent = 0, outTangent = 0;
        bool hasTime = false, hasValue = false;
        foreach (var (k, val) in map.Children)
        {
            if (!YamlText.TryFloat(val, out float f)) return false;
            switch (YamlText.Scalar(k))
            {
                case "time": time = f; hasTime = true; break;
                case "value": value = f; hasValue = true; break;
                case "inTangent" or "in": inTangent = f; break;
                case "outTangent" or "out": outTangent = f; break;
                default: return false;
            }
        }
        key = new FloatCurveKey(time, value, inTangent, outTangent);
        return hasTime && hasValue;
    }

    private bool TryCurve(DocNode node, string file, string path, out object? value)
    {
        value = null;
        DocNode keysNode = node;
        if (node is DocMap map)
        {
            if (map.Children.Count != 1 || YamlText.Scalar(map.Children.First().Key) != "keys")
                return Fail(file, node, path, "a curve (a list of keys, or keys: [...])");
            keysNode = map.Children.First().Value;
        }
        if (keysNode is not DocList seq) return Fail(file, node, path, "a curve (a list of [time, value, inTangent, outTangent] keys)");
        var curve = new FloatCurve();
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (!TryCurveKey(seq.Children[i], out var key))
                return Fail(file, seq.Children[i], $"{path}[{i}]", "a curve key ([time, value], [time, value, inTangent, outTangent] or {time, value, inTangent, outTangent})");
            curve.Keys.Add(key);
        }
        curve.Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        value = curve;
        return true;
    }

    private bool TryGradient(DocNode node, string file, string path, out object? value)
    {
        value = null;
        if (node is not DocMap map) return Fail(file, node, path, "a gradient (mode, colors, alphas)");
        var g = new ColorGradient();
        foreach (var (k, v) in map.Children)
        {
            string? key = YamlText.Scalar(k);
            string p = path + "." + key;
            switch (key)
            {
                case "mode":
                    if (!TryEnum(v, typeof(GradientMode), file, p, out var mode)) return false;
                    g.Mode = (GradientMode)mode!;
                    break;
                case "colors":
                    if (v is not DocList colors) return Fail(file, v, p, "a list of {time, color}");
                    for (int i = 0; i < colors.Children.Count; i++)
                    {
                        if (!TryTimed(colors.Children[i], "color", out float t, out var cn) || !TryColor(cn!, out var c))
                            return Fail(file, colors.Children[i], $"{p}[{i}]", "{time: t, color: \"#RRGGBB\"} or [t, \"#RRGGBB\"]");
                        g.ColorKeys.Add(new ColorKey(t, c));
                    }
                    break;
                case "alphas":
                    if (v is not DocList alphas) return Fail(file, v, p, "a list of {time, alpha}");
                    for (int i = 0; i < alphas.Children.Count; i++)
                    {
                        if (!TryTimed(alphas.Children[i], "alpha", out float t, out var an) || !YamlText.TryFloat(an!, out float a))
                            return Fail(file, alphas.Children[i], $"{p}[{i}]", "{time: t, alpha: a} or [t, a]");
                        g.AlphaKeys.Add(new AlphaKey(t, a));
                    }
                    break;
                default:
                    _errors.Add(file, k, path, $"unknown gradient key '{key}' (expected mode, colors, alphas)");
                    return false;
            }
        }
        g.ColorKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        g.AlphaKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        value = g;
        return true;
    }

    private static bool TryTimed(DocNode node, string valueKey, out float time, out DocNode? valueNode)
    {
        time = 0;
        valueNode = null;
        if (node is DocList { Children.Count: 2 } seq)
        {
            valueNode = seq.Children[1];
            return YamlText.TryFloat(seq.Children[0], out time);
        }
        if (node is not DocMap map) return false;
        bool hasTime = false;
        foreach (var (k, v) in map.Children)
        {
            string? key = YamlText.Scalar(k);
            if (key == "time") hasTime = YamlText.TryFloat(v, out time);
            else if (key == valueKey) valueNode = v;
            else return false;
        }
        return hasTime && valueNode is not null;
    }

    private bool TryItems(DocNode node, Type elem, string file, RefScope? scope, string path, out List<object?> items)
    {
        items = new List<object?>();
        if (node is not DocList seq) return Fail(file, node, path, "a list");
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (TryRead(seq.Children[i], elem, null, file, scope, $"{path}[{i}]", out var item)) items.Add(item);
            else ok = false;
        }
        return ok;
    }

    private bool TryRecord(DocNode node, Type type, object? existing, string file, RefScope? scope, string path, out object? value)
    {
        value = null;
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef
            || type.IsGenericTypeDefinition || !IsOurs(type))
            return Unsupported(file, node, path, type);
        if (node is not DocMap map) return Fail(file, node, path, $"a {type.Name} (a mapping of its fields)");

        var actual = type;
        DocNode? kindNode = null;
        foreach (var (k, v) in map.Children)
            if (YamlText.Scalar(k) == "kind") kindNode = v;
        if (kindNode is not null)
        {
            string kind = YamlText.Scalar(kindNode) ?? "";
            var found = _loader.Types.Find(kind, type, out string? error);
            if (found is null)
            {
                _errors.Add(file, kindNode, path, error!);
                return false;
            }
            actual = found;
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            _errors.Add(file, node, path, $"{type.Name} items name their kind (kind: ...)");
            return false;
        }

        object instance;
        if (existing is not null && existing.GetType() == actual)
        {
            // Fields not named keep their values: a template's record is overridden in part.
            // (A struct arrives here as a boxed copy, set back by the caller.)
            instance = existing;
        }
        else
        {
            try { instance = Activator.CreateInstance(actual, nonPublic: true)!; }
            catch (Exception e)
            {
                _errors.Add(file, node, path, $"cannot create {actual.Name}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                return false;
            }
        }

        var fields = FieldMap(actual);
        bool ok = true;
        foreach (var (k, v) in map.Children)
        {
            string? key = YamlText.Scalar(k);
            if (key == "kind" && kindNode is not null) continue;
            string fieldPath = path + "." + key;
            if (key is null || !fields.TryGetValue(key, out var field))
            {
                _errors.Add(file, k, fieldPath, $"{actual.Name} has no field '{key}'{(key is null ? "" : Suggest(fields, key))}");
                ok = false;
                continue;
            }
            if (TryRead(v, field.FieldType, field.GetValue(instance), file, scope, fieldPath, out var fv)) SetField(field, instance, fv, file, v, fieldPath);
            else ok = false;
        }
        if (instance is IAfterContentLoad after) _afterLoad.Add(after);
        value = instance;
        return ok;
    }

    private bool TryObjectReference(DocNode node, Type type, string file, RefScope? scope, string path, out object? value)
    {
        value = null;
        if (node is not DocScalar { Value: { Length: > 0 } text })
            return Fail(file, node, path, "a reference (\"/Path/To/Object\", \"/Path:Kind\" or a template name)");

        string target = text;
        string? kind = null;
        int colon = text.LastIndexOf(':');
        if (colon > 0 && colon > text.LastIndexOf('/'))
        {
            target = text[..colon];
            kind = text[(colon + 1)..];
        }

        SceneObject? obj;
        if (target.StartsWith('/'))
        {
            if (scope is null || !scope.HasObjects)
            {
                _errors.Add(file, node, path, $"'{text}' names a scene object, but {scope?.Description ?? "this file"} has no objects to refer to");
                return false;
            }
            obj = scope.Find(target);
            if (obj is null)
            {
                _errors.Add(file, node, path, $"there is no object '{target}' in {scope.Description}");
                return false;
            }
            if (kind is null && scope.IsAmbiguous(target))
            {
                // The first match would be taken silently, and a behaviour would drive the wrong object.
                _errors.Add(file, node, path, $"'{target}' names more than one object in {scope.Description}; give them different names");
                return false;
            }
        }
        else
        {
            obj = _loader.TemplateForReference(target, file, node, path, _errors);
            if (obj is null) return false;
        }

        if (type == typeof(SceneObject))
        {
            if (kind is not null)
            {
                _errors.Add(file, node, path, $"'{text}' names a component, but the field wants an object");
                return false;
            }
            value = obj;
            return true;
        }
        if (type == typeof(Transform))
        {
            value = obj.Transform;
            return true;
        }

        var wanted = type;
        if (kind is not null)
        {
            var kindType = _loader.Types.Find(kind, typeof(Component), out string? error);
            if (kindType is null)
            {
                _errors.Add(file, node, path, error!);
                return false;
            }
            if (!type.IsAssignableFrom(kindType) && !kindType.IsAssignableFrom(type))
            {
                _errors.Add(file, node, path, $"a {kindType.Name} is not a {type.Name}");
                return false;
            }
            wanted = type.IsAssignableFrom(kindType) ? kindType : type;
        }
        foreach (var c in obj.Components)
        {
            if (!wanted.IsInstanceOfType(c)) continue;
            value = c;
            return true;
        }
        _errors.Add(file, node, path, $"'{target}' has no {wanted.Name} component");
        return false;
    }

    private bool TryAsset(DocNode node, Type type, string file, string path, out object? value)
    {
        value = null;
        if (node is not DocScalar { Value: { Length: > 0 } text })
            return Fail(file, node, path, "an asset path inside content/ (\"art/rocks.svg#rock1\")");
        var asset = _loader.AssetForReference(text, type, file, node, path, _errors);
        if (asset is null) return false;
        if (!type.IsInstanceOfType(asset))
        {
            _errors.Add(file, node, path, $"'{text}' is a {asset.GetType().Name}, not a {type.Name}");
            return false;
        }
        value = asset;
        return true;
    }

    private bool TryEvent(DocNode node, Type type, string file, RefScope? scope, string path, out object? value)
    {
        value = null;
        Type? valueType = type.IsGenericType ? type.GetGenericArguments()[0] : null;
        if (node is not DocList seq) return Fail(file, node, path, "a list of calls ({target, method, arg})");
        var calls = new List<EditorEventCall>(seq.Children.Count);
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            string p = $"{path}[{i}]";
            var item = seq.Children[i];
            if (item is not DocMap map) { ok = Fail(file, item, p, "a call {target, method, arg}"); continue; }
            DocNode? targetNode = null, methodNode = null, argNode = null;
            bool itemOk = true;
            foreach (var (k, v) in map.Children)
            {
                switch (YamlText.Scalar(k))
                {
                    case "target": targetNode = v; break;
                    case "method": methodNode = v; break;
                    case "arg": argNode = v; break;
                    default:
                        _errors.Add(file, k, p, $"unknown call key '{YamlText.Scalar(k)}' (expected target, method, arg)");
                        itemOk = false;
                        break;
                }
            }
            if (targetNode is null || methodNode is null || YamlText.Scalar(methodNode) is not { Length: > 0 } method)
            {
                _errors.Add(file, item, p, "a call needs a target and a method");
                ok = false;
                continue;
            }
            if (!itemOk || !TryEventTarget(targetNode, file, scope, p + ".target", out var target)) { ok = false; continue; }
            object? arg = argNode is null || YamlText.IsNull(argNode) ? null : ReadArgument(argNode);
            if (arg is null && argNode is not null && !YamlText.IsNull(argNode))
            {
                ok = Fail(file, argNode, p + ".arg", "a bool, number or text");
                continue;
            }
            var call = new EditorEventCall(target!, method, arg);
            string? problem = call.CheckAndBind(valueType);
            if (problem is not null)
            {
                _errors.Add(file, methodNode, p + ".method", problem);
                ok = false;
                continue;
            }
            calls.Add(call);
        }
        if (!ok) return false;
        if (valueType is null) value = new EditorEvent { Calls = calls };
        else
        {
            var e = Activator.CreateInstance(type)!;
            type.GetField(nameof(EditorEvent.Calls))!.SetValue(e, calls);
            value = e;
        }
        return true;
    }

    private bool TryEventTarget(DocNode node, string file, RefScope? scope, string path, out object? target)
    {
        target = null;
        if (node is not DocScalar { Value: { Length: > 0 } text }) return Fail(file, node, path, "a target (\"/Object\", \"/Object:Kind\" or an asset path)");
        if (!text.StartsWith('/'))
        {
            var asset = _loader.AssetForReference(text, typeof(Asset), file, node, path, _errors);
            target = asset;
            return asset is not null;
        }
        int colon = text.LastIndexOf(':');
        bool component = colon > 0 && colon > text.LastIndexOf('/');
        bool ok = TryObjectReference(node, component ? typeof(Component) : typeof(SceneObject), file, scope, path, out target);
        return ok;
    }

    private static object? ReadArgument(DocNode node)
    {
        if (node is not DocScalar s) return null;
        if (YamlText.IsQuoted(node)) return s.Value;
        if (YamlText.TryBool(node, out bool b)) return b;
        if (YamlText.TryLong(node, out long l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        if (YamlText.TryFloat(node, out float f)) return f;
        return s.Value;
    }
}
