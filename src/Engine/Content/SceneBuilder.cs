using System.Reflection;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// Builds objects from specs in two passes: first every object and component (templates expanded,
/// overrides applied), then every field, so that references may point anywhere in the tree. Nothing
/// runs: the objects go into a scene that is not live yet, or become an inert template.
/// </summary>
internal sealed class SceneBuilder
{
    private const int MaxTemplateDepth = 24;

    /// <summary>More objects than this in one load is a mistake (templates multiplying each other), not a level.</summary>
    public const int MaxObjects = 100_000;

    private int _nodes;
    private bool _tooMany;

    private readonly ContentLoader _loader;
    private readonly ContentErrorList _errors;
    private readonly List<(BuildComponent Spec, string Path)> _components = new();
    private readonly List<IAfterContentLoad> _afterLoad = new();
    private readonly List<string> _chain = new();
    private readonly ValueReader _values;

    public SceneBuilder(ContentLoader loader, ContentErrorList errors)
    {
        _loader = loader;
        _errors = errors;
        _values = new ValueReader(loader, errors, _afterLoad);
    }

    /// <summary>Expands an object spec (a template instance or a plain object) with its fields in <paramref name="scope"/>.</summary>
    public BuildNode? Expand(ObjectSpec spec, RefScope scope, string parentPath)
    {
        if (++_nodes > MaxObjects)
        {
            if (!_tooMany) _errors.Add(spec.File, spec.Node, parentPath, $"more than {MaxObjects} objects in one load (do templates copy each other many times over?)");
            _tooMany = true;
            return null;
        }
        if (spec.Template is not null) return ExpandInstance(spec, scope, parentPath);
        var node = new BuildNode(spec.File, spec.Node) { Name = spec.Name ?? "" };
        Apply(node, spec, scope, parentPath + "/" + node.Name);
        return node;
    }

    /// <summary>Expands a whole template as its own root (for a template built on its own).</summary>
    public BuildNode? ExpandTemplate(string name, RefScope scope, string file, DocNode? at)
    {
        var parsed = _loader.TemplateSpec(name, file, at, "", _errors);
        if (parsed is null) return null;
        _chain.Add(name);
        try
        {
            var node = Expand(parsed, scope, "");
            if (node is not null) (node.Scopes ??= new()).Add(scope);
            return node;
        }
        finally { _chain.RemoveAt(_chain.Count - 1); }
    }

    private BuildNode? ExpandInstance(ObjectSpec spec, RefScope outer, string parentPath)
    {
        string name = spec.Template!;
        string path = parentPath + "/" + (spec.Name ?? name);
        if (_chain.Contains(name))
        {
            _errors.Add(spec.File, spec.TemplateNode, path, $"template '{name}' contains itself ({string.Join(" > ", _chain)} > {name})");
            return null;
        }
        if (_chain.Count >= MaxTemplateDepth)
        {
            _errors.Add(spec.File, spec.TemplateNode, path, $"templates nest more than {MaxTemplateDepth} deep");
            return null;
        }
        var parsed = _loader.TemplateSpec(name, spec.File, spec.TemplateNode, path, _errors);
        if (parsed is null) return null;

        var scope = RefScope.ForTemplate(name);
        _chain.Add(name);
        BuildNode? node;
        try { node = Expand(parsed, scope, parentPath); }
        finally { _chain.RemoveAt(_chain.Count - 1); }
        if (node is null) return null;
        (node.Scopes ??= new()).Add(scope);
        node.TemplateName = name;
        Apply(node, spec, outer, path);
        return node;
    }

    // Applies what a spec says on top of a node: its own values for a plain object, overrides for a
    // template instance. Components match the template's by kind (the n-th of a kind matches the n-th),
    // children by name; anything unmatched is added.
    private void Apply(BuildNode node, ObjectSpec spec, RefScope scope, string path)
    {
        if (spec.Name is not null) node.Name = spec.Name;
        if (spec.Tag is not null) node.Tag = spec.Tag;
        if (spec.Layer is { } layer) node.Layer = layer;
        if (spec.Active is { } active) node.Active = active;
        if (spec.Position is { } pos) node.Position = pos;
        if (spec.Rotation is { } rot) node.Rotation = rot;
        if (spec.Scale is { } scale) node.Scale = scale;

        var matched = new HashSet<BuildComponent>();
        foreach (var cs in spec.Components)
        {
            BuildComponent? target = null;
            foreach (var existing in node.Components)
            {
                if (existing.Type != cs.Type || matched.Contains(existing)) continue;
                target = existing;
                break;
            }
            if (target is null)
            {
                target = new BuildComponent(cs.Type, cs.File, cs.Node);
                node.Components.Add(target);
            }
            matched.Add(target);
            if (cs.Enabled is { } enabled) target.Enabled = enabled;
            foreach (var f in cs.Fields) target.Fields.Add(f with { Scope = f.Scope ?? scope });
        }

        var matchedChildren = new HashSet<BuildNode>();
        foreach (var child in spec.Children)
        {
            BuildNode? target = null;
            if (child.Template is null && child.Name is not null)
            {
                foreach (var existing in node.Children)
                {
                    if (existing.Name != child.Name || matchedChildren.Contains(existing)) continue;
                    target = existing;
                    break;
                }
            }
            if (target is not null)
            {
                matchedChildren.Add(target);
                Apply(target, child, scope, path + "/" + child.Name);
                continue;
            }
            var built = Expand(child, scope, path);
            if (built is null) continue;
            matchedChildren.Add(built);
            node.Children.Add(built);
        }
    }

    /// <summary>Creates the objects and components of a node tree (into a scene, or as a template when both are null).</summary>
    public SceneObject Build(BuildNode node, Transform? parent, Scene? scene, string parentPath)
    {
        var o = new SceneObject(node.Name, parent is null ? scene : null);
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        o.Tag = node.Tag;
        o.Layer = node.Layer;
        o.SetActiveSelfSilently(node.Active);
        o.Transform.LocalPosition = node.Position;
        o.Transform.LocalRotation = node.Rotation;
        o.Transform.LocalScale = node.Scale;
        if (node.Scopes is not null)
            foreach (var s in node.Scopes) s.Root = o;
        if (node.TemplateName is not null) _loader.RememberInstance(o, node.TemplateName);

        string path = parentPath + "/" + node.Name;
        foreach (var bc in node.Components)
        {
            Component c;
            try { c = (Component)Activator.CreateInstance(bc.Type, nonPublic: true)!; }
            catch (Exception e)
            {
                _errors.Add(bc.File, bc.Node, path + ":" + bc.Type.Name, $"cannot create {bc.Type.Name}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                continue;
            }
            o.Attach(c);
            c.Enabled = bc.Enabled;
            bc.Built = c;
            _components.Add((bc, path + ":" + _loader.Types.NameOf(bc.Type)));
        }
        foreach (var child in node.Children) Build(child, o.Transform, scene, path);
        return o;
    }

    /// <summary>Sets every component's fields (references resolve against the finished tree).</summary>
    public void BindAll()
    {
        foreach (var (spec, path) in _components)
        {
            if (spec.Built is null) continue;
            _values.BindFields(spec.Built, spec.Fields, path);
            if (spec.Built is IAfterContentLoad after) _afterLoad.Add(after);
        }
    }

    /// <summary>Runs the after-load hooks (records before the components holding them); failures are errors.</summary>
    public void RunAfterLoad(string file)
    {
        foreach (var a in _afterLoad)
        {
            try { a.AfterContentLoad(); }
            catch (Exception e)
            {
                _errors.Add(file, 0, 0, a.ToString() ?? a.GetType().Name, $"{a.GetType().Name} failed after loading: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Binds a data asset's fields (its references may name templates and assets, not objects).</summary>
    public void BindAsset(DataAsset asset, List<FieldEntry> fields, string path)
    {
        _values.BindFields(asset, fields, path);
        if (asset is IAfterContentLoad after) _afterLoad.Add(after);
    }
}
