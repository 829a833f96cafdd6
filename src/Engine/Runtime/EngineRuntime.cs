using System.Diagnostics;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// One running game: the engine context, the scene manager and the frame loop. A host (the desktop
/// window or the headless runner) calls <see cref="RunFrame"/> once per frame with the real time
/// that passed.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private const double StepTolerance = 1e-6;
    private readonly float _maxDelta;
    private double _fixedAccumulator;
    private bool _disposed;
    private bool _focused = true;

    public EngineRuntime(IPlatformBackend backend, RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        StandardAssetKinds.Register();
        var log = new Logger { WriteToConsole = options.LogToConsole };
        if (options.LogFile is not null) log.OpenFile(options.LogFile);
        var prefs = new PreferenceStore(options.PreferencesFile, log);
        Context = new EngineContext(backend, prefs, log, options.DevelopmentBuild, options.RandomSeed);
        if (options.SystemLanguage is { } lang) Context.App.SystemLanguage = lang;
        Context.Time.FixedDeltaTime = options.FixedStep;
        Context.Time.MaximumDeltaTime = options.MaximumDeltaTime;
        _maxDelta = options.MaximumDeltaTime;
        Scenes = new SceneManager(Context);
        Context.Scenes = Scenes;
        Context.MakeCurrent();
    }

    public EngineContext Context { get; }
    public SceneManager Scenes { get; }
    public SceneGraph Graph => Context.Graph;
    public TimeState Time => Context.Time;
    public Logger Log => Context.Log;

    /// <summary>CPU milliseconds the last frame spent before drawing (input, steps, updates, animation, loads).</summary>
    public double LastUpdateMilliseconds { get; private set; }

    /// <summary>CPU milliseconds the last frame spent issuing its draws.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Adds a frame system (physics, tweens, rendering...).</summary>
    public T AddSystem<T>(T system) where T : EngineSystem => Context.AddSystem(system);

    /// <summary>Whether the window has the focus, as behaviours were last told.</summary>
    public bool Focused => _focused;

    /// <summary>While true the host's focus reports are ignored (a replay plays the recorded ones).</summary>
    public bool HostFocusIgnored { get; set; }

    /// <summary>Tells behaviours that the window gained or lost focus (only changes are passed on).</summary>
    public void SetFocus(bool focused)
    {
        if (HostFocusIgnored) return;
        ApplyFocus(focused);
    }

    internal void ApplyFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        Context.MakeCurrent();
        Graph.BroadcastFocus(focused);
    }

    /// <summary>Runs one frame, in the engine's frame order.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long started = Stopwatch.GetTimestamp();
        Context.MakeCurrent();
        var time = Context.Time;
        var systems = Context.Systems;

        float real = realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds) ? 0f : realDeltaSeconds;
        float clamped = MathF.Min(real, _maxDelta);
        time.FrameCount++;
        time.UnscaledDeltaTime = real;
        time.UnscaledTimeAsDouble += real;
        time.ScaledFrameDelta = clamped * time.TimeScale * time.GameSpeed;

        // 1. Input.
        for (int i = 0; i < systems.Count; i++) systems[i].RunPollInput();

        // 2. Fixed steps while the accumulator holds one (clamped above, so a stall cannot spiral).
        Graph.RunPendingStarts();
        _fixedAccumulator += time.ScaledFrameDelta;
        float step = time.FixedDeltaTime;
        if (step > 0f)
        {
            // A frame that is a whole number of steps must not lose one to rounding.
            while (_fixedAccumulator >= step - StepTolerance)
            {
                _fixedAccumulator -= step;
                time.FixedTimeAsDouble += step;
                time.InFixedStep = true;
                Graph.RunFixedUpdate();
                for (int i = 0; i < systems.Count; i++) systems[i].RunFixedStep(step);
                time.InFixedStep = false;
                Graph.RunPendingStarts();
            }
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
            time.FixedStepBlend = (float)(_fixedAccumulator / step);
        }
        time.ScaledTime += time.ScaledFrameDelta;

        // 3. Updates, routines, then tweens and the like.
        Graph.RunPendingStarts();
        Graph.RunUpdate();
        Context.Routines.ResumeAll();
        for (int i = 0; i < systems.Count; i++) systems[i].RunAfterUpdate();

        // 4. Skeletons, animators, timelines.
        for (int i = 0; i < systems.Count; i++) systems[i].RunAnimate();

        // 5. Late update, then cameras.
        Graph.RunLateUpdate();
        for (int i = 0; i < systems.Count; i++) systems[i].RunLateUpdate();

        // 6. Destroyed objects go; a requested scene load happens.
        Graph.FlushDestroyed();
        for (int i = 0; i < systems.Count; i++) systems[i].RunEndOfFrame();
        Scenes.ApplyPendingLoad();

        // 7. Draw.
        long drawStarted = Stopwatch.GetTimestamp();
        for (int i = 0; i < systems.Count; i++) systems[i].RunDraw();
        long ended = Stopwatch.GetTimestamp();
        LastUpdateMilliseconds = Stopwatch.GetElapsedTime(started, drawStarted).TotalMilliseconds;
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(drawStarted, ended).TotalMilliseconds;
    }

    /// <summary>Destroys every object (kept ones too), shuts the systems down and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Context.MakeCurrent();
        foreach (var s in Graph.LoadedScenes.ToArray())
        {
            foreach (var sys in Context.Systems) sys.RunSceneUnloading(s);
            Graph.Unload(s);
        }
        foreach (var sys in Context.Systems)
        {
            try { sys.RunShutdown(); }
            catch (Exception e) { Log.Write(LogLevel.Error, sys.GetType().Name, $"Shutdown failed: {e}"); }
        }
        _disposed = true;
        Context.Log.Dispose();
        Context.Release();
    }
}
