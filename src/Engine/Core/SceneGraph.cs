namespace Lorestone.Engine.Core;

/// <summary>
/// The loaded scenes and the lifecycle of every component in them: creation, enabling, the
/// before-first-frame step, the per-step and per-frame run lists, deferred destruction and the
/// object queries. One per runtime.
/// </summary>
public sealed class SceneGraph
{
    private const byte FixedPhase = 1, UpdatePhase = 2, LatePhase = 4;

    private readonly Logger _log;
    private readonly List<Scene> _scenes = new();
    private readonly List<Component> _live = new();           // every created, not destroyed component, in creation order
    private readonly List<Component> _pendingStart = new();
    private readonly RunList _fixed = new(FixedPhase), _update = new(UpdatePhase), _late = new(LatePhase);
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<List<Component>> _listPool = new();
    private Scene? _keptScene;
    private int _liveRemoved;

    internal SceneGraph(Logger log)
    {
        _log = log;
        ActiveScene = CreateScene("Untitled", -1);
        ActiveScene.IsLive = true;
    }

    /// <summary>Raised by the routine scheduler to stop routines when their object goes inactive or is destroyed.</summary>
    internal Action<Component>? ComponentSwitchedOff;

    /// <summary>The scene that new objects go into.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Every loaded scene, including the one that holds objects kept across loads.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>The scene that holds objects kept across loads (created on first use).</summary>
    public Scene KeptScene
    {
        get
        {
            if (_keptScene is null) { _keptScene = CreateScene("KeptAcrossLoads", -1); _keptScene.IsLive = true; }
            return _keptScene;
        }
    }

    internal Scene? KeptSceneIfCreated => _keptScene;

    /// <summary>Number of components created and not destroyed.</summary>
    public int LiveComponentCount => _live.Count - _liveRemoved;

    // ----- scenes -----

    /// <summary>Creates an empty scene that is not yet live: objects built into it wait for <see cref="MakeLive"/>.</summary>
    public Scene CreateScene(string name, int buildIndex)
    {
        var s = new Scene(this, name, buildIndex);
        _scenes.Add(s);
        return s;
    }

    /// <summary>Switches a built scene on: creation and enabling of every active component, in execution order.</summary>
    public void MakeLive(Scene scene)
    {
        if (scene.IsLive) return;
        scene.IsLive = true;
        var list = new List<Component>();
        foreach (var root in scene.RootObjects.ToArray())
            if (root.ActiveInHierarchy) CollectComponents(root, list, activeOnly: true);
        // Stable: execution order first, then the order in the file.
        var ordered = list.Select((c, i) => (c, i)).OrderBy(p => p.c.ExecutionOrder).ThenBy(p => p.i).Select(p => p.c);
        foreach (var c in ordered)
        {
            if (c.IsDestroyed || c._created || !c.SceneObject.ActiveInHierarchy) continue;
            Create(c);
            if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c._switchedOn) SwitchOn(c);
        }
    }

    /// <summary>Destroys every object of a scene at once and removes the scene.</summary>
    public void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (scene == _keptScene) _keptScene = null;
        ForgetDestroyed();
    }

    // The lists drop destroyed components lazily, which would keep a whole unloaded scene (and what
    // its objects hold) reachable until the next passes; an unload lets it go at once.
    private void ForgetDestroyed()
    {
        _live.RemoveAll(static c => c.IsDestroyed);
        _liveRemoved = 0;
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _fixed.ForgetDestroyed();
        _update.ForgetDestroyed();
        _late.ForgetDestroyed();
    }

    /// <summary>Moves a root object into the kept scene so that it survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        if (obj.Transform.Parent is not null)
        {
            _log.Write(LogLevel.Warning, nameof(SceneGraph), $"'{obj.Path}' is not a root object; its root is kept across loads instead");
            var t = obj.Transform;
            while (t.Parent is not null) t = t.Parent;
            obj = t.SceneObject;
        }
        obj.MoveToScene(KeptScene);
    }

    // ----- lifecycle -----

    internal void OnComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (o.Scene is not { IsLive: true } || !o.ActiveInHierarchy) return;
        Create(c);
        if (c.Enabled && o.ActiveInHierarchy && !c.IsDestroyed && !c._switchedOn) SwitchOn(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c._created || c.IsDestroyed) return;
        bool shouldBeOn = c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (shouldBeOn && !c._switchedOn) SwitchOn(c);
        else if (!shouldBeOn && c._switchedOn) SwitchOff(c);
    }

    internal void OnActiveInHierarchyChanged(SceneObject root)
    {
        if (root.Scene is not { IsLive: true }) return;
        // Lists come from a pool: enabling can activate other objects, and this path runs often
        // (timelines and menus switch objects on and off), so it must not allocate.
        var list = RentList();
        CollectComponents(root, list, activeOnly: false);
        if (root.ActiveInHierarchy)
        {
            // Creation of all first, in execution order, then enabling (objects see each other created).
            SortByExecutionOrder(list);
            foreach (var c in list)
                if (!c._created && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Create(c);
            foreach (var c in list)
                if (c._created && !c._switchedOn && c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) SwitchOn(c);
        }
        else
        {
            foreach (var c in list)
                if (c._switchedOn && !c.SceneObject.ActiveInHierarchy) SwitchOff(c);
        }
        ReturnList(list);
    }

    private List<Component> RentList()
    {
        if (_listPool.Count == 0) return new List<Component>();
        var l = _listPool[^1];
        _listPool.RemoveAt(_listPool.Count - 1);
        return l;
    }

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _listPool.Add(list);
    }

    // Stable insertion sort: components of equal order keep their hierarchy order.
    private static void SortByExecutionOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int order = c.ExecutionOrder, j = i - 1;
            while (j >= 0 && list[j].ExecutionOrder > order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private void Create(Component c)
    {
        c._created = true;
        _live.Add(c);
        Call(c, Lifecycle.Create);
    }

    private void SwitchOn(Component c)
    {
        c._switchedOn = true;
        Call(c, Lifecycle.Enable);
        if (!c._switchedOn) return; // disabled itself while enabling
        if (!c._started) { if (!_pendingStart.Contains(c)) _pendingStart.Add(c); }
        else AddToRunLists(c);
    }

    private void SwitchOff(Component c)
    {
        c._switchedOn = false;
        Call(c, Lifecycle.Disable);
        ComponentSwitchedOff?.Invoke(c);
        // Run lists drop switched-off components lazily.
    }

    private void AddToRunLists(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasFixedUpdate) _fixed.Add(c);
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _late.Add(c);
    }

    /// <summary>Runs the before-first-frame step of every component switched on since the last call.</summary>
    public void RunPendingStarts()
    {
        // Starts may switch on more components; those start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c._switchedOn || c._started || c.IsDestroyed) continue;
            c._started = true;
            Call(c, Lifecycle.Start);
            if (c._switchedOn && !c.IsDestroyed) AddToRunLists(c);
        }
        _pendingStart.Clear();
    }

    /// <summary>Runs every running component's fixed update.</summary>
    public void RunFixedUpdate() => Run(_fixed, Lifecycle.FixedUpdate);

    /// <summary>Runs every running component's per-frame update.</summary>
    public void RunUpdate() => Run(_update, Lifecycle.Update);

    /// <summary>Runs every running component's late update.</summary>
    public void RunLateUpdate() => Run(_late, Lifecycle.LateUpdate);

    /// <summary>Tells every running component that the application gained or lost focus.</summary>
    public void BroadcastFocus(bool focused)
    {
        for (int i = 0, n = _live.Count; i < n; i++)
        {
            var c = _live[i];
            if (c._switchedOn && !c.IsDestroyed) CallFocus(c, focused);
        }
    }

    private void Run(RunList list, Lifecycle which)
    {
        list.MergePending();
        var items = list.Items;
        int count = items.Count; // components added during the pass run from the next pass on
        bool sawStale = false;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (!c._switchedOn || c.IsDestroyed) { sawStale = true; continue; }
            Call(c, which);
        }
        if (sawStale) list.Compact();
    }

    private void Call(Component c, Lifecycle which)
    {
        try
        {
            switch (which)
            {
                case Lifecycle.Create: c.InvokeCreate(); break;
                case Lifecycle.Enable: c.InvokeEnable(); break;
                case Lifecycle.Start: c.InvokeStart(); break;
                case Lifecycle.FixedUpdate: c.InvokeFixedUpdate(); break;
                case Lifecycle.Update: c.InvokeUpdate(); break;
                case Lifecycle.LateUpdate: c.InvokeLateUpdate(); break;
                case Lifecycle.Disable: c.InvokeDisable(); break;
                case Lifecycle.Destroy: c.InvokeDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportFailure(c, which.ToString(), e);
        }
    }

    private void CallFocus(Component c, bool focused)
    {
        try { c.InvokeFocusChanged(focused); }
        catch (Exception e) { ReportFailure(c, "FocusChanged", e); }
    }

    /// <summary>Logs an exception that escaped a component, with the object's path, and lets the frame go on.</summary>
    public void ReportFailure(Component c, string during, Exception e) =>
        _log.Write(LogLevel.Error, c.GetType().Name, $"{during} of {c} failed: {e}");

    // ----- destruction -----

    internal void QueueDestroy(EngineObject target)
    {
        switch (target)
        {
            case Component c when !c._destroyQueued: c._destroyQueued = true; _destroyQueue.Add(c); break;
            case SceneObject o when !_destroyQueue.Contains(o): _destroyQueue.Add(o); break;
        }
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) // destruction may queue more
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        _destroyQueue.Clear();
        if (_liveRemoved > 64 && _liveRemoved > _live.Count / 4)
        {
            _live.RemoveAll(c => c.IsDestroyed);
            _liveRemoved = 0;
        }
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var list = RentList();
        CollectComponents(root, list, activeOnly: false);
        foreach (var c in list) if (c._switchedOn) SwitchOff(c);
        foreach (var c in list) FinishComponent(c);
        ReturnList(list);
        MarkDestroyed(root);
        if (root.Transform.Parent is { } p) p.DetachChildForDestroy(root.Transform);
        else root.Scene?.RemoveRoot(root);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c._switchedOn) SwitchOff(c);
        FinishComponent(c);
        c.SceneObject.DetachComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c._created) { Call(c, Lifecycle.Destroy); _liveRemoved++; }
        c.IsDestroyed = true;
        ComponentSwitchedOff?.Invoke(c);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        for (int i = 0; i < o.Transform.ChildCount; i++) MarkDestroyed(o.Transform.GetChild(i).SceneObject);
    }

    internal static void DestroyTemplate(SceneObject o)
    {
        foreach (var c in o.Components) c.IsDestroyed = true;
        MarkDestroyed(o);
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
    }

    private static void CollectComponents(SceneObject o, List<Component> into, bool activeOnly)
    {
        if (activeOnly && !o.ActiveInHierarchy) return;
        foreach (var c in o.Components) into.Add(c);
        for (int i = 0; i < o.Transform.ChildCount; i++) CollectComponents(o.Transform.GetChild(i).SceneObject, into, activeOnly);
    }

    // ----- queries -----

    /// <summary>The first component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0, n = _live.Count; i < n; i++)
        {
            var c = _live[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        }
        if (!includeInactive) return null;
        // Components on objects that were never active have not been created; look through the trees too.
        foreach (var s in _scenes)
            foreach (var r in s.Roots)
            {
                var found = r.GetComponentInChildren<T>(includeInactive: true);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on active objects to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0, n = _live.Count; i < n; i++)
        {
            var c = _live[i];
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) results.Add(t);
        }
    }

    /// <summary>The first active object with the name, or the object at a path ("Level/Wheel").</summary>
    public SceneObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            foreach (var s in _scenes)
            {
                var o = s.FindByPath(nameOrPath);
                if (o is not null && o.ActiveInHierarchy) return o;
            }
            return null;
        }
        foreach (var s in _scenes)
            foreach (var r in s.Roots)
            {
                var o = FindInTree(r, static (o, n) => o.Name == n, nameOrPath);
                if (o is not null) return o;
            }
        return null;
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var s in _scenes)
            foreach (var r in s.Roots)
            {
                var o = FindInTree(r, static (o, t) => o.Tag == t, tag);
                if (o is not null) return o;
            }
        return null;
    }

    /// <summary>Appends every active object with the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var s in _scenes)
            foreach (var r in s.Roots) CollectTagged(r, tag, results);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) CollectTagged(o.Transform.GetChild(i).SceneObject, tag, results);
    }

    private static SceneObject? FindInTree(SceneObject o, Func<SceneObject, string, bool> match, string arg)
    {
        if (!o.ActiveSelf) return null;
        if (match(o, arg)) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var f = FindInTree(o.Transform.GetChild(i).SceneObject, match, arg);
            if (f is not null) return f;
        }
        return null;
    }

    private enum Lifecycle { Create, Enable, Start, FixedUpdate, Update, LateUpdate, Disable, Destroy }

    /// <summary>A run list sorted by execution order then creation; additions wait until the next pass.</summary>
    private sealed class RunList(byte phase)
    {
        private static readonly OrderComparer s_order = new();
        private readonly List<Component> _pending = new();
        public List<Component> Items { get; } = new();

        public void Add(Component c)
        {
            if ((c._listedPhases & phase) != 0) return;
            c._listedPhases |= phase;
            _pending.Add(c);
        }

        public void MergePending()
        {
            if (_pending.Count == 0) return;
            Items.AddRange(_pending);
            _pending.Clear();
            Items.Sort(s_order);
        }

        public void ForgetDestroyed()
        {
            Compact();
            int w = 0;
            for (int r = 0; r < _pending.Count; r++)
            {
                var c = _pending[r];
                if (!c.IsDestroyed) _pending[w++] = c;
                else c._listedPhases &= (byte)~phase;
            }
            _pending.RemoveRange(w, _pending.Count - w);
        }

        public void Compact()
        {
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c._switchedOn && !c.IsDestroyed) Items[w++] = c;
                else c._listedPhases &= (byte)~phase;
            }
            Items.RemoveRange(w, Items.Count - w);
            // Switched back on while still listed: the flag was kept, so they stayed in place above.
        }
    }

    private sealed class OrderComparer : IComparer<Component>
    {
        public int Compare(Component? a, Component? b)
        {
            int c = a!.ExecutionOrder.CompareTo(b!.ExecutionOrder);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        }
    }
}
