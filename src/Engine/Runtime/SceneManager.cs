using Lorestone.Engine.Core;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// The build list and scene loads. A load asked for during a frame happens at the end of it: the
/// old scene's objects are destroyed (kept objects survive), the new scene is built from its source
/// and switched on. A scene that fails to build is reported and, unless it was the fallback itself,
/// the fallback scene (the title) loads instead.
/// </summary>
public sealed class SceneManager : ISceneLoader
{
    private readonly EngineContext _context;
    private readonly List<ISceneSource> _sources = new();
    private readonly List<string> _buildList = new();
    private string? _pendingName;
    private Scene? _current;

    internal SceneManager(EngineContext context) => _context = context;

    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>The scene loaded when a requested one cannot be built (build index 0 by default).</summary>
    public string? FallbackScene { get; set; }

    public string ActiveSceneName => _current?.Name ?? "";
    public int ActiveSceneBuildIndex => _current?.BuildIndex ?? -1;
    public Scene? ActiveScene => _current;
    public bool IsLoadPending => _pendingName is not null;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Sets the scene names in build order.</summary>
    public void SetBuildList(IEnumerable<string> names)
    {
        _buildList.Clear();
        _buildList.AddRange(names);
    }

    /// <summary>Adds a place scenes are built from; earlier sources win.</summary>
    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>True if some source can build the scene.</summary>
    public bool Exists(string name) => FindSource(name) is not null;

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _context.Log.Write(LogLevel.Error, nameof(SceneManager), $"There is no scene with build index {buildIndex} (the build list has {_buildList.Count}).");
            return;
        }
        _pendingName = _buildList[buildIndex];
    }

    public void Load(string name)
    {
        if (FindSource(name) is null)
        {
            _context.Log.Write(LogLevel.Error, nameof(SceneManager), $"There is no scene named '{name}'.");
            return;
        }
        _pendingName = name;
    }

    /// <summary>Carries out a pending load; the runtime calls this at the end of the frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingName is null) return;
        string name = _pendingName;
        _pendingName = null;
        LoadNow(name);
    }

    /// <summary>Loads a scene at once (start-up and tests); returns false when it could not be built.</summary>
    public bool LoadNow(string name)
    {
        var source = FindSource(name);
        if (source is null)
        {
            _context.Log.Write(LogLevel.Error, nameof(SceneManager), $"There is no scene named '{name}'.");
            return false;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var graph = _context.Graph;
        var old = _current;
        if (old is not null)
        {
            foreach (var s in _context.Systems) s.RunSceneUnloading(old);
            graph.Unload(old);
        }
        // The empty scene a runtime starts with goes too, unless something was put in it.
        foreach (var s in graph.LoadedScenes.ToArray())
            if (s != graph.KeptSceneIfCreated && s.Name == "Untitled" && s.RootObjects.Count == 0) graph.Unload(s);

        int index = _buildList.IndexOf(name);
        var scene = graph.CreateScene(name, index);
        try
        {
            source.Build(name, scene);
        }
        catch (Exception e)
        {
            graph.Unload(scene);
            _context.Log.Write(LogLevel.Error, nameof(SceneManager), $"Scene '{name}' could not be loaded: {e.Message}");
            string? fallback = FallbackScene ?? (_buildList.Count > 0 ? _buildList[0] : null);
            if (fallback is not null && fallback != name && FindSource(fallback) is not null) return LoadNow(fallback) && false;
            graph.ActiveScene = graph.CreateScene("Untitled", -1);
            graph.ActiveScene.IsLive = true;
            _current = graph.ActiveScene;
            return false;
        }

        _current = scene;
        graph.ActiveScene = scene;
        graph.MakeLive(scene);
        foreach (var s in _context.Systems) s.RunSceneLoaded(scene);
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _context.Log.Write(LogLevel.Error, nameof(SceneManager), $"A scene-loaded listener failed: {e}"); }
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _context.Log.Write(LogLevel.Info, nameof(SceneManager),
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Loaded scene '{name}' (build index {index}) in {ms:0.0} ms."));
        return true;
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (var s in _sources) if (s.Contains(name)) return s;
        return null;
    }
}
