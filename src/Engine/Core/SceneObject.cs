namespace Lorestone.Engine.Core;

/// <summary>
/// An object in a scene: a name, tag, layer, active flag, a transform and a list of components.
/// Created in a live scene it takes part in the frame at once; a template (no scene) stays inert
/// and is only copied.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates an object at the root of the current runtime's active scene.</summary>
    public SceneObject(string name) : this(name, EngineContext.Require().Graph.ActiveScene) { }

    /// <summary>Creates an object at the root of a given scene, or a template when <paramref name="scene"/> is null.</summary>
    public SceneObject(string name, Scene? scene)
    {
        _name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an inert template object that belongs to no scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>A free-form tag ("Untagged" by default) that triggers filter on.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer index (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene holding this object; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for objects that belong to no scene: they are copied, never run.</summary>
    public bool IsTemplate => Scene is null;

    internal SceneGraph? Graph => Scene?.Graph;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>"/Root/Child/Name": used in log lines and in content references.</summary>
    public string Path => Transform.Parent is null ? "/" + Name : Transform.Parent.SceneObject.Path + "/" + Name;

    /// <summary>Activates or deactivates the object; components below are enabled or disabled to match.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy) Graph?.OnActiveInHierarchyChanged(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a given type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    internal Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.SceneObject = this;
        _components.Add(c);
        Graph?.OnComponentAdded(c);
        return c;
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first search of this object and its children (active ones unless asked otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every matching component in this object and all its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object's component of the type, or the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (!Exists(target)) return;
        var graph = target switch { SceneObject o => o.Graph, Component c => c.SceneObject.Graph, _ => null };
        if (graph is null) { DestroyNow(target); return; }
        graph.QueueDestroy(target!);
    }

    /// <summary>Destroys an object or a component at once (its disabling and destruction run now).</summary>
    public static void DestroyNow(EngineObject? target)
    {
        if (!Exists(target)) return;
        switch (target)
        {
            case SceneObject o when o.Graph is not null: o.Graph.DestroyNow(o); break;
            case Component c when c.SceneObject.Graph is not null: c.SceneObject.Graph.DestroyNow(c); break;
            case SceneObject o: SceneGraph.DestroyTemplate(o); break;
            case Component c: c.IsDestroyed = true; c.SceneObject.DetachComponent(c); break;
        }
    }

    /// <summary>Copies an object or template with its children and components into the active scene (or under a parent).</summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null) =>
        TemplateCopier.Copy(original, parent, EngineContext.Require().Graph);

    /// <summary>Copies a template and places the copy at a world position.</summary>
    public static SceneObject Copy(SceneObject original, Vector3 position, Transform? parent = null)
    {
        var copy = Copy(original, parent);
        copy.Transform.Position = position;
        return copy;
    }

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? -1;
    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        bool isRoot = Transform.Parent is null;
        if (isRoot) Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        if (isRoot) scene?.AddRoot(this);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    public override string ToString() => Path;
}
