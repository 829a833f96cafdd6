using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineData"/> on its object: binds the tracks to scene objects (its graph of
/// outputs), advances its time on scaled game time (or real time) in the animation step, evaluates
/// every track there, and pushes the notification markers it plays through, each once, to the
/// receivers on the tracks' objects. Seeking and evaluating fire no markers. At the end it holds,
/// loops, or stops and raises <see cref="Stopped"/>.
/// </summary>
public sealed class TimelinePlayer : Component
{
    [EditorField] private TimelineData? _timeline;
    [EditorField] private bool _playOnEnable;
    [EditorField] private TimelineWrapMode _wrapMode = TimelineWrapMode.None;
    [EditorField] private bool _useUnscaledTime;
    [EditorField] private List<TimelineBinding> _bindings = new();

    private TrackInstance?[] _instances = Array.Empty<TrackInstance?>();
    private TimelineOutput[] _outputs = Array.Empty<TimelineOutput>();
    private (double Time, int Output, TimelineNotification Notification)[] _markers = Array.Empty<(double, int, TimelineNotification)>();
    private TimelineData? _builtFor;
    private bool _built;
    private double _time;
    private bool _markersFromStart;
    private int _version;
    private bool _evaluateAtEndOfFrame;

    /// <summary>Raised when the player stops: at the end of a timeline that does not hold or loop, on <see cref="Stop"/>, or when its object is switched off while it plays (then without the activation tracks' end states).</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>The timeline played; changing it stops the player.</summary>
    public TimelineData? Timeline
    {
        get => _timeline;
        set
        {
            if (ReferenceEquals(value, _timeline)) return;
            Stop();
            _timeline = value;
        }
    }

    /// <summary>What happens at the end.</summary>
    public TimelineWrapMode WrapMode { get => _wrapMode; set => _wrapMode = value; }

    /// <summary>Play on real time instead of scaled game time.</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>Start playing whenever the object is switched on.</summary>
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }

    /// <summary>Stopped, playing or paused.</summary>
    public TimelinePlayState State { get; private set; }

    /// <summary>Whether the player is playing (not paused, not stopped).</summary>
    public bool IsPlaying => State == TimelinePlayState.Playing;

    /// <summary>Length of the timeline in seconds (0 without one).</summary>
    public double Duration => _timeline?.Duration ?? 0;

    /// <summary>The current time in seconds. Setting it moves playback there without firing the markers in between; nothing is shown until the next evaluation.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) && value > 0 ? value : 0;
            _markersFromStart = false;
            _version++;
        }
    }

    /// <summary>Whether the tracks are bound (after play, an evaluation or <see cref="RebuildGraph"/>, until stopped).</summary>
    public bool IsGraphValid => _built && ReferenceEquals(_builtFor, _timeline);

    /// <summary>Number of outputs of the graph (one per track); 0 when it is not built.</summary>
    public int OutputCount => IsGraphValid ? _outputs.Length : 0;

    /// <summary>An output of the graph by index.</summary>
    public TimelineOutput GetOutput(int index) => _outputs[index];

    /// <summary>Binds a track by name to an object (replacing its path); takes effect at the next build.</summary>
    public void SetBinding(string track, SceneObject? target)
    {
        foreach (var b in _bindings)
            if (b.Track == track) { b.Target = target; _built = false; return; }
        _bindings.Add(new TimelineBinding { Track = track, Target = target });
        _built = false;
    }

    /// <summary>A routine wait that ends when the player is stopped.</summary>
    public RoutineWait WaitUntilStopped() => new TimelineStoppedWait(this);

    protected override void OnEnable()
    {
        if (_playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        // A timeline on a switched-off object cannot go on: it stops, but leaves the objects as they
        // are (switching some on while a scene unloads would start their components).
        if (State != TimelinePlayState.Stopped) StopPlayback(applyPostPlayback: false);
        else if (_built) Teardown(stopping: false);
    }

    protected override void OnDestroy()
    {
        if (_built) Teardown(stopping: false);
        State = TimelinePlayState.Stopped;
        Stopped = null;
    }

    // ----- control -----

    /// <summary>Plays from the current time (0 after a stop), or resumes after a pause.</summary>
    public void Play()
    {
        if (_timeline is null)
        {
            Log.Warning($"Timeline player on '{SceneObject.Path}' has no timeline to play", this);
            return;
        }
        if (!SceneObject.ActiveInHierarchy || !Enabled)
        {
            Log.Warning($"Timeline player on '{SceneObject.Path}' cannot play while it is switched off", this);
            return;
        }
        if (State == TimelinePlayState.Playing) return;
        if (!IsGraphValid) Build();
        if (State == TimelinePlayState.Paused)
        {
            foreach (var i in _instances) i?.SetPaused(false);
        }
        else
        {
            _markersFromStart = _time == 0;
            _version++;
        }
        State = TimelinePlayState.Playing;
        System?.Track(this);
    }

    /// <summary>Holds the time where it is; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (State != TimelinePlayState.Playing) return;
        State = TimelinePlayState.Paused;
        foreach (var i in _instances) i?.SetPaused(true);
    }

    /// <summary>Stops: releases the bound objects, sets the time to 0 and raises <see cref="Stopped"/> if it was playing or paused.</summary>
    public void Stop() => StopPlayback(applyPostPlayback: true);

    private void StopPlayback(bool applyPostPlayback)
    {
        bool wasRunning = State != TimelinePlayState.Stopped;
        State = TimelinePlayState.Stopped;
        _version++;
        if (_built) Teardown(applyPostPlayback);
        _time = 0;
        _markersFromStart = false;
        if (wasRunning) RaiseStopped();
    }

    /// <summary>Shows every track at the current time now (binding them first if needed); fires no markers.</summary>
    public void Evaluate()
    {
        _evaluateAtEndOfFrame = false;
        if (_timeline is null) return;
        if (!IsGraphValid) Build();
        EvaluateTracks(_time, playing: false);
    }

    /// <summary>Asks for an evaluation at the end of this frame (after the late updates), as a seek does.</summary>
    public void EvaluateAtEndOfFrame()
    {
        var system = System;
        if (system is null) { Evaluate(); return; }
        _evaluateAtEndOfFrame = true;
        system.Track(this);
    }

    /// <summary>Binds the tracks again from scratch (after bindings or the objects changed).</summary>
    public void RebuildGraph()
    {
        if (_timeline is null) return;
        if (_built) Teardown(stopping: false);
        Build();
        if (State == TimelinePlayState.Paused) foreach (var i in _instances) i?.SetPaused(true);
    }

    // ----- frame -----

    internal bool WantsEndOfFrameEvaluation => _evaluateAtEndOfFrame;

    internal bool NeedsSystem => State == TimelinePlayState.Playing || _evaluateAtEndOfFrame;

    internal void RunEndOfFrameEvaluation()
    {
        if (_evaluateAtEndOfFrame && !IsDestroyed) Evaluate();
    }

    /// <summary>Advances a playing player by the frame's time; called by <see cref="TimelineSystem"/>.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (State != TimelinePlayState.Playing || _timeline is null) return;
        if (!IsGraphValid) Build();
        double dt = _useUnscaledTime ? unscaledDelta : scaledDelta;
        double duration = Duration;
        double from = _time;
        double to = from + dt;
        int version = _version;

        if (to < duration)
        {
            _time = to;
            EvaluateTracks(to, playing: true);
            FireMarkers(from, to, version);
            return;
        }

        switch (_wrapMode)
        {
            case TimelineWrapMode.Hold:
                _time = duration;
                EvaluateTracks(duration, playing: true);
                if (from < duration || _markersFromStart) FireMarkers(from, duration, version);
                return;
            case TimelineWrapMode.Loop when duration > 0:
                _time = duration;
                EvaluateTracks(duration, playing: true);
                FireMarkers(from, duration, version);
                if (_version != version || State != TimelinePlayState.Playing) return;
                double rest = (to - duration) % duration;
                _time = rest;
                _markersFromStart = true;
                EvaluateTracks(rest, playing: true);
                FireMarkers(0, rest, version);
                return;
            default:
                _time = duration;
                EvaluateTracks(duration, playing: true);
                FireMarkers(from, duration, version);
                if (_version == version && State == TimelinePlayState.Playing) Stop(); // a receiver that paused holds it here
                return;
        }
    }

    private void FireMarkers(double from, double to, int version)
    {
        bool fromStart = _markersFromStart;
        _markersFromStart = false;
        var markers = _markers;
        for (int i = 0; i < markers.Length; i++)
        {
            double t = markers[i].Time;
            if (t > to) break;
            if (t < from || (t == from && !fromStart)) continue;
            _outputs[markers[i].Output].PushNotification(markers[i].Notification, markers[i].Output);
            // A receiver that stopped or moved the player ends this pass; one that paused it does not
            // take back the markers already played through in this frame.
            if (_version != version || IsDestroyed) return;
        }
    }

    private void EvaluateTracks(double time, bool playing)
    {
        var instances = _instances;
        for (int i = 0; i < instances.Length; i++)
        {
            var inst = instances[i];
            if (inst is null) continue;
            try { inst.Evaluate(time, playing); }
            catch (Exception e) { SceneObject.Graph?.ReportFailure(this, $"Timeline track '{_outputs[i].Track.Name}'", e); }
        }
    }

    // ----- graph -----

    private void Build()
    {
        var timeline = _timeline!;
        int n = timeline.Tracks.Count;
        _instances = new TrackInstance?[n];
        _outputs = new TimelineOutput[n];
        var markers = new List<(double, int, TimelineNotification)>();
        for (int i = 0; i < n; i++)
        {
            var track = timeline.Tracks[i];
            var target = ResolveBinding(track);
            _outputs[i] = new TimelineOutput(this, i, track, target);
            if (track.Muted) continue;
            _instances[i] = track.CreateInstance(this, target);
            foreach (var m in track.Markers)
                if (m.Notification is not null) markers.Add((m.Time, i, m.Notification));
        }
        // Markers fire in time order; at the same time, in track order.
        markers.Sort(static (a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2));
        _markers = markers.ToArray();
        _builtFor = timeline;
        _built = true;
    }

    private void Teardown(bool stopping)
    {
        _built = false;
        var instances = _instances;
        for (int i = 0; i < instances.Length; i++)
        {
            try { instances[i]?.Teardown(stopping); }
            catch (Exception e) { SceneObject.Graph?.ReportFailure(this, "Releasing a timeline track", e); }
        }
        _instances = Array.Empty<TrackInstance?>();
        _outputs = Array.Empty<TimelineOutput>();
        _markers = Array.Empty<(double, int, TimelineNotification)>();
    }

    private SceneObject? ResolveBinding(TimelineTrack track)
    {
        foreach (var b in _bindings)
            if (b.Track == track.Name) return b.Target is { IsDestroyed: false } t ? t : null;
        if (track.Binding.Length == 0) return SceneObject;
        var found = ResolvePath(track.Binding);
        if (found is null) Log.Warning($"Timeline '{_timeline?.Name}' on '{SceneObject.Path}': track '{track.Name}' finds no object '{track.Binding}'", this);
        return found;
    }

    /// <summary>An object by a path relative to this object ("Door/Left"), or absolute from a scene root ("/Level/Door"); inactive objects are found too.</summary>
    public SceneObject? ResolvePath(string path)
    {
        if (path.Length == 0) return SceneObject;
        if (path[0] != '/') return SceneObject.Transform.Find(path)?.SceneObject;
        string rest = path.TrimStart('/');
        int slash = rest.IndexOf('/');
        string rootName = slash < 0 ? rest : rest[..slash];
        var graph = SceneObject.Graph;
        if (graph is null) return null;
        foreach (var scene in graph.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed || root.Name != rootName) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(rest[(slash + 1)..]);
                if (t is not null) return t.SceneObject;
            }
        return null;
    }

    private TimelineSystem? System => EngineContext.Current?.GetSystem<TimelineSystem>();

    private void RaiseStopped()
    {
        var handlers = Stopped;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<TimelinePlayer>)d)(this); }
            catch (Exception e) { Log.Error($"A stopped listener of the timeline on '{SceneObject.Path}' failed: {e}", this); }
        }
    }
}
