/*
 * Turns parsed YAML nodes into ObjectSpec trees that SceneBuilder later expands and builds.
 * ReadObjects and ReadObject call each other down the children, while ReadTransform and
 * ReadComponents fill in the spec they are handed. Problems go to the error list with the node and
 * an object path, and reading carries on, so one run can report several mistakes. A setting such
 * as tag or scale that is left out or rejected stays null, which SceneBuilder takes as no
 * override.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>Reads the object tree of a scene or template file into <see cref="ObjectSpec"/>s; field values stay YAML until binding.</summary>
internal sealed class SpecReader
{
    private readonly string _file;
    private readonly ContentTypes _types;
    private readonly ContentErrorList _errors;

    public SpecReader(string file, ContentTypes types, ContentErrorList errors)
    {
        _file = file;
        _types = types;
        _errors = errors;
    }

    /// <summary>Reads a list of objects ("objects:" of a scene, "children:" of an object).</summary>
    public List<ObjectSpec> ReadObjects(DocNode node, string path)
    {
        var list = new List<ObjectSpec>();
        // An empty value such as a bare "children:" means no objects and is no error.
        if (YamlText.IsNull(node)) return list;
        if (node is not DocList seq)
        {
            _errors.Add(_file, node, path, $"expected a list of objects, found {YamlText.Describe(node)}");
            return list;
        }
        foreach (var item in seq.Children)
        {
            var o = ReadObject(item, path);
            // A bad item is dropped with its error already recorded; its siblings are still read.
            if (o is not null) list.Add(o);
        }
        return list;
    }

    /// <summary>Reads one object mapping; null after an error that leaves nothing to build.</summary>
    /// <remarks>A template file's root may leave out its name: <paramref name="defaultName"/> (the file's) is used.</remarks>
    public ObjectSpec? ReadObject(DocNode node, string parentPath, string? defaultName = null)
    {
        if (node is not DocMap map)
        {
            _errors.Add(_file, node, parentPath, $"expected an object (a mapping with name, components, children...), found {YamlText.Describe(node)}");
            return null;
        }
        // File and Node stay with the spec so that SceneBuilder can point its own errors at the
        // source.
        var spec = new ObjectSpec { File = _file, Node = node };
        // Name and template first so that messages about the other keys can name the object.
        foreach (var (k, v) in map.Children)
        {
            switch (YamlText.Scalar(k))
            {
                case "name":
                    spec.Name = ReadString(v, parentPath + "/?", "name");
                    if (spec.Name is not null && (spec.Name.Contains('/') || spec.Name.Contains(':')))
                    {
                        // They separate the parts of a reference ("/Level/Wheel:Wheel").
                        _errors.Add(_file, v, parentPath + "/" + spec.Name, "an object name may not contain '/' or ':'");
                        // The cleaned name keeps later error paths readable: "a/b:c" becomes
                        // "a_b_c", which adds no false path steps.
                        spec.Name = spec.Name.Replace('/', '_').Replace(':', '_');
                    }
                    break;
                case "template": spec.Template = ReadString(v, parentPath + "/?", "template"); spec.TemplateNode = v; break;
            }
        }
        // A root that copies a template without naming itself gets no default here, so
        // SceneBuilder leaves the name the template gave it.
        if (spec.Name is null && spec.Template is null && defaultName is not null) spec.Name = defaultName;
        // The spec is still returned after this error, with "?" in its path, so that its other
        // keys are checked too.
        if (spec.Name is null && spec.Template is null)
            _errors.Add(_file, node, parentPath, "an object needs a name (or a template to copy)");
        string path = parentPath + "/" + (spec.Name ?? spec.Template ?? "?");

        foreach (var (k, v) in map.Children)
        {
            string? key = YamlText.Scalar(k);
            switch (key)
            {
                // Already read by the first loop; listed here so that they don't fall through to
                // the unknown-key error.
                case "name" or "template": break;
                case "tag": spec.Tag = ReadString(v, path, "tag"); break;
                case "layer": spec.Layer = ReadLayer(v, path); break;
                case "active":
                    if (YamlText.TryBool(v, out bool active)) spec.Active = active;
                    else _errors.Add(_file, v, path + ".active", $"expected true or false, found {YamlText.Describe(v)}");
                    break;
                case "transform": ReadTransform(v, spec, path); break;
                case "components": ReadComponents(v, spec, path); break;
                // The children get this object's path as their parent path, so errors deep in the
                // tree show the whole way down.
                case "children": spec.Children.AddRange(ReadObjects(v, path)); break;
                default:
                    _errors.Add(_file, k, path, $"unknown object key '{key}' (expected name, template, tag, layer, active, transform, components, children)");
                    break;
            }
        }
        return spec;
    }

    /// <summary>
    /// Accepts only a scalar that isn't null. A list, a mapping or a null value is reported and
    /// gives null, which leaves the setting unset.
    /// </summary>
    private string? ReadString(DocNode v, string path, string key)
    {
        if (v is DocScalar && !YamlText.IsNull(v)) return YamlText.Scalar(v);
        _errors.Add(_file, v, path + "." + key, $"expected text, found {YamlText.Describe(v)}");
        return null;
    }

    private int? ReadLayer(DocNode v, string path)
    {
        // A whole number is taken as an index and never tried as a name, so 31 is accepted while
        // 32 goes straight to the error.
        if (YamlText.TryLong(v, out long index))
        {
            if (index is >= 0 and < 32) return (int)index;
        }
        else if (YamlText.Scalar(v) is { } name && Layers.NameToLayer(name) is var l and >= 0)
        {
            return l;
        }
        _errors.Add(_file, v, path + ".layer", $"{YamlText.Describe(v)} is not a layer (a layer name or 0..31)");
        return null;
    }

    /// <summary>
    /// Each key is read on its own, so a bad rotation is reported without losing a valid position
    /// or scale.
    /// </summary>
    private void ReadTransform(DocNode v, ObjectSpec spec, string path)
    {
        if (v is not DocMap map)
        {
            _errors.Add(_file, v, path + ".transform", $"expected a mapping of position, rotation and scale, found {YamlText.Describe(v)}");
            return;
        }
        foreach (var (k, value) in map.Children)
        {
            string? key = YamlText.Scalar(k);
            string p = path + ".transform." + key;
            switch (key)
            {
                case "position":
                    if (ValueReader.TryVector(value, 2, 3, out var pos)) spec.Position = new Vector3(pos.X, pos.Y, pos.Z);
                    else _errors.Add(_file, value, p, $"expected [x, y] or [x, y, z], found {YamlText.Describe(value)}");
                    break;
                case "rotation":
                    if (YamlText.TryFloat(value, out float rot)) spec.Rotation = rot;
                    else _errors.Add(_file, value, p, $"expected degrees, found {YamlText.Describe(value)}");
                    break;
                case "scale":
                    // One number scales all three axes: 2 gives (2, 2, 2). A list of two leaves z
                    // at 1, so [2, 3] gives (2, 3, 1) and depth is unchanged.
                    if (YamlText.TryFloat(value, out float uniform)) spec.Scale = new Vector3(uniform);
                    else if (ValueReader.TryVector(value, 2, 3, out var sc)) spec.Scale = new Vector3(sc.X, sc.Y, value is DocList { Children.Count: 2 } ? 1f : sc.Z);
                    else _errors.Add(_file, value, p, $"expected a number, [x, y] or [x, y, z], found {YamlText.Describe(value)}");
                    break;
                default:
                    _errors.Add(_file, k, path + ".transform", $"unknown transform key '{key}' (expected position, rotation, scale)");
                    break;
            }
        }
    }

    private void ReadComponents(DocNode v, ObjectSpec spec, string path)
    {
        if (YamlText.IsNull(v)) return;
        if (v is not DocList seq)
        {
            _errors.Add(_file, v, path + ".components", $"expected a list of components, found {YamlText.Describe(v)}");
            return;
        }
        foreach (var item in seq.Children)
        {
            var c = ReadComponent(item, path);
            // File order matters: SceneBuilder matches the n-th component of a type with the
            // template's n-th of that type.
            if (c is not null) spec.Components.Add(c);
        }
    }

    private ComponentSpec? ReadComponent(DocNode node, string path)
    {
        if (node is not DocMap map)
        {
            _errors.Add(_file, node, path + ".components", $"expected a component (a mapping with its kind and fields), found {YamlText.Describe(node)}");
            return null;
        }
        // The kind is looked up before any field because it may stand anywhere in the mapping, and
        // the field errors below name it. Should the key occur twice, the last one counts.
        DocNode? kindNode = null;
        foreach (var (k, v) in map.Children)
            if (YamlText.Scalar(k) == "kind") kindNode = v;
        if (kindNode is null || YamlText.Scalar(kindNode) is not { Length: > 0 } kind)
        {
            _errors.Add(_file, kindNode ?? node, path, "a component needs its kind (kind: Name)");
            return null;
        }
        // Without a type there is nothing to attach fields to, so an unknown kind drops the whole
        // component, and its fields go unchecked.
        var type = _types.Find(kind, typeof(Component), out string? error);
        if (type is null)
        {
            _errors.Add(_file, kindNode, path + ":" + kind, error!);
            return null;
        }
        var spec = new ComponentSpec { File = _file, Node = node, Type = type };
        foreach (var (k, v) in map.Children)
        {
            string? key = YamlText.Scalar(k);
            if (key == "kind") continue;
            // Kept apart from the fields: it sets the spec's own flag and is not bound by name.
            if (key == "enabled")
            {
                if (YamlText.TryBool(v, out bool enabled)) spec.Enabled = enabled;
                else _errors.Add(_file, v, path + ":" + kind + ".enabled", $"expected true or false, found {YamlText.Describe(v)}");
                continue;
            }
            if (key is null)
            {
                _errors.Add(_file, k, path + ":" + kind, "a field name must be plain text");
                continue;
            }
            // The value stays an unread node, since its target type only matters at binding. The
            // scope is null because the reader doesn't know where the object will be built;
            // SceneBuilder.Apply fills it in, and a reference such as "/A/B" is then resolved
            // against that scene or template.
            spec.Fields.Add(new FieldEntry(key, k, v, _file, null));
        }
        return spec;
    }
}
