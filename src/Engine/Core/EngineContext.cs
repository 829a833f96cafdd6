namespace Lorestone.Engine.Core;

/// <summary>
/// The services of one runtime: objects and scenes, time, routines, randomness, preferences, log,
/// application services and the frame systems. The static facades (<see cref="GameTime"/>,
/// <see cref="Log"/>, <see cref="Prefs"/>...) reach the context current on this thread, so tests
/// that each create a runtime can run side by side.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? t_current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<object, object?> _locals = new(ReferenceEqualityComparer.Instance);

    public EngineContext(IPlatformBackend backend, PreferenceStore preferences, Logger log, bool developmentBuild = false, int? randomSeed = null)
    {
        Log = log;
        Time = new TimeState();
        Graph = new SceneGraph(log);
        Routines = new RoutineScheduler(Time, Graph);
        Random = new RandomSource(randomSeed);
        Preferences = preferences;
        App = new AppServices(backend, log, developmentBuild, SystemLanguageDetector.Detect());
        Backend = backend;
    }

    /// <summary>The context bound on this thread, if any.</summary>
    public static EngineContext? Current => t_current;

    /// <summary>The bound context, or a clear error when engine services are used without a runtime.</summary>
    public static EngineContext Require() =>
        t_current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");

    /// <summary>Binds this context to the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Unbinds this context if it is the current one.</summary>
    public void Release()
    {
        if (t_current == this) t_current = null;
    }

    public Logger Log { get; }
    public TimeState Time { get; }
    public SceneGraph Graph { get; }
    public RoutineScheduler Routines { get; }
    public RandomSource Random { get; }
    public PreferenceStore Preferences { get; }
    public AppServices App { get; }
    public IPlatformBackend Backend { get; }

    /// <summary>The scene manager; set by the runtime.</summary>
    public ISceneLoader Scenes { get; set; } = null!;

    internal bool TryGetLocal(object key, out object? value) => _locals.TryGetValue(key, out value);

    internal void SetLocal(object key, object? value) => _locals[key] = value;

    /// <summary>The frame systems in their order.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Adds a frame system (one of each type).</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (GetSystem<T>() is not null) throw new InvalidOperationException($"{typeof(T).Name} is already added");
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        system.Attach(this);
        return system;
    }

    /// <summary>The system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>The system of a type, or a clear error naming it.</summary>
    public T RequireSystem<T>() where T : class =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The runtime has no {typeof(T).Name}.");
}
