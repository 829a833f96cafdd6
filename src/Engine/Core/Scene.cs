namespace Lorestone.Engine.Core;

/// <summary>A loaded scene: a name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(SceneGraph graph, string name, int buildIndex)
    {
        Graph = graph;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The index in the build list, or -1 for scenes outside it (playgrounds, the kept-objects scene).</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene's objects have been switched on; objects added to a live scene start at once.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    internal SceneGraph Graph { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;
    // The list itself, so engine loops over the roots use its struct enumerator instead of a boxed one.
    internal List<SceneObject> Roots => _roots;

    /// <summary>Finds an object by a path of names from a root ("/Level/Wheel" or "Level/Wheel").</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}
