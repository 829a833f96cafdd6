using System.Reflection;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>
/// Plays a state machine (<see cref="AnimatorController"/>) on its object: each layer is in one
/// state, moves on through transitions when their conditions and exit times allow, blends while a
/// transition runs, writes its clips' values to the object and the objects below it, and calls
/// clip events by method name on the object's components. Advanced by <see cref="AnimationSystem"/>
/// in the animation step of the frame, on scaled time unless told otherwise.
/// </summary>
public sealed class Animator : Component
{
    [EditorField] private AnimatorController? _controller;
    [EditorField] private float _speed = 1f;
    [EditorField] private bool _useUnscaledTime;

    private readonly PropertyBindingTable _table = new();
    private readonly Dictionary<AnimationClip, int[]> _clipSlots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationEventKey, AnimationEventReceiver[]> _eventReceivers = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AnimationClip Clip, AnimationEventKey Key)> _pendingEvents = new();
    private AnimatorLayerPlayback[] _layers = Array.Empty<AnimatorLayerPlayback>();
    private float[] _parameters = Array.Empty<float>();
    private Vector4[] _layerA = Array.Empty<Vector4>(), _layerB = Array.Empty<Vector4>();
    private bool[] _hasA = Array.Empty<bool>(), _hasB = Array.Empty<bool>();
    private AnimatorController? _bound;
    private bool _registered;

    /// <summary>The state machine; setting another one starts it from its default states.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
        }
    }

    /// <summary>Playback speed factor for every layer.</summary>
    public float Speed { get => _speed; set => _speed = value < 0f || float.IsNaN(value) ? 0f : value; }

    /// <summary>Advance on real time instead of scaled game time (menus that animate while the game is slowed).</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>Whether a controller is set and bound.</summary>
    public bool IsReady => EnsureBound();

    /// <summary>Number of layers of the controller.</summary>
    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    protected override void OnEnable()
    {
        var system = EngineContext.Current?.GetSystem<AnimationSystem>();
        if (system is null)
        {
            Log.Warning($"'{SceneObject.Path}' has an animator but the runtime has no AnimationSystem; it will not play", this);
            return;
        }
        system.Register(this);
        _registered = true;
        EnsureBound();
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        EngineContext.Current?.GetSystem<AnimationSystem>()?.Unregister(this);
        _registered = false;
    }

    // ----- parameters -----

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetParameter(name, 1f, AnimatorParameterKind.Trigger);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => SetParameter(name, 0f, AnimatorParameterKind.Trigger);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetParameter(name, value ? 1f : 0f, AnimatorParameterKind.Bool);
    /// <summary>A bool parameter's value (false when there is none).</summary>
    public bool GetBool(string name) => GetParameter(name, AnimatorParameterKind.Bool) != 0f;
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetParameter(name, value, AnimatorParameterKind.Float);
    /// <summary>A float parameter's value (0 when there is none).</summary>
    public float GetFloat(string name) => GetParameter(name, AnimatorParameterKind.Float);
    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetParameter(name, value, AnimatorParameterKind.Int);
    /// <summary>An int parameter's value (0 when there is none).</summary>
    public int GetInteger(string name) => (int)GetParameter(name, AnimatorParameterKind.Int);

    /// <summary>Whether the controller has a parameter of this name.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.ParameterIndex(name) >= 0;

    // ----- states -----

    /// <summary>Whether a layer has a state of this name.</summary>
    public bool HasState(int layer, string stateName) =>
        EnsureBound() && layer >= 0 && layer < _layers.Length && _bound!.Layers[layer].IndexOf(stateName) >= 0;

    /// <summary>
    /// Switches to a state at once, at a normalised time (1 = its last frame), cancelling a running
    /// transition. With layer -1 the first layer that has the state is used. Returns false (and logs)
    /// when there is no such state.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!EnsureBound())
        {
            Log.Warning($"Cannot play '{stateName}' on '{SceneObject.Path}': the animator has no controller", this);
            return false;
        }
        for (int l = layer < 0 ? 0 : layer; l < _layers.Length; l++)
        {
            int s = _bound!.Layers[l].IndexOf(stateName);
            if (s >= 0)
            {
                var state = _bound.Layers[l].States[s];
                _layers[l].Enter(s, MathF.Max(0f, normalizedTime) * state.Length);
                return true;
            }
            if (layer >= 0) break;
        }
        Log.Warning($"Animator on '{SceneObject.Path}' has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}" : ""), this);
        return false;
    }

    /// <summary>The state a layer is in (the source while a transition runs).</summary>
    public AnimationStateInfo GetCurrentState(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var p = _layers[layer];
        var s = _bound!.Layers[layer].States[p.State];
        return new AnimationStateInfo(s, p.Time / s.Length);
    }

    /// <summary>The state a running transition goes to, or an empty info.</summary>
    public AnimationStateInfo GetNextState(int layer)
    {
        if (!ValidLayer(layer) || _layers[layer].Next < 0) return default;
        var p = _layers[layer];
        var s = _bound!.Layers[layer].States[p.Next];
        return new AnimationStateInfo(s, p.NextTime / s.Length);
    }

    /// <summary>Whether a layer is blending into another state.</summary>
    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].Next >= 0;

    /// <summary>The transition running on a layer, or an empty info.</summary>
    public AnimationTransitionInfo GetTransitionInfo(int layer)
    {
        if (!ValidLayer(layer) || _layers[layer].Transition is not { } t) return default;
        var p = _layers[layer];
        return new AnimationTransitionInfo(t, t.Duration <= 0f ? 1f : MathUtil.Clamp01(p.Elapsed / t.Duration));
    }

    /// <summary>The clip the current state of a layer plays, or null when the state has none.</summary>
    public AnimationClip? GetCurrentClip(int layer) =>
        ValidLayer(layer) ? _bound!.Layers[layer].States[_layers[layer].State].Clip : null;

    /// <summary>The length in seconds of the current clip of a layer, or 0 when none plays.</summary>
    public float GetCurrentClipLength(int layer) => GetCurrentClip(layer)?.Length ?? 0f;

    /// <summary>The name of the current clip of a layer, or empty.</summary>
    public string GetCurrentClipName(int layer) => GetCurrentClip(layer)?.Name ?? "";

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        if (!EnsureBound()) return -1;
        for (int i = 0; i < _layers.Length; i++) if (_bound!.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Sets how much a layer overrides the layers below it.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) _layers[layer].Weight = MathUtil.Clamp01(weight);
    }

    /// <summary>Binds the controller's clips again (after objects below were added or renamed) and restarts every layer.</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    /// <summary>Writes the current pose now, without advancing time or firing events.</summary>
    public void Evaluate()
    {
        if (EnsureBound()) ApplyPose();
    }

    /// <summary>Advances by the frame's time; called by <see cref="AnimationSystem"/>.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta) =>
        Advance((_useUnscaledTime ? unscaledDelta : scaledDelta) * _speed);

    /// <summary>Advances every layer by seconds, runs transitions, writes the pose and fires the events passed.</summary>
    public void Advance(float seconds)
    {
        if (!EnsureBound()) return;
        if (seconds < 0f || float.IsNaN(seconds)) seconds = 0f;
        _pendingEvents.Clear();
        var layers = _bound!.Layers;
        for (int l = 0; l < _layers.Length; l++) AdvanceLayer(layers[l], _layers[l], seconds);
        ApplyPose();
        FirePendingEvents();
    }

    private void AdvanceLayer(AnimatorLayer layer, AnimatorLayerPlayback p, float dt)
    {
        var state = layer.States[p.State];
        float prev = p.Time;
        bool fromStart = p.EventsFromStart;
        p.Time += dt * state.Speed;
        CollectEvents(state, prev, p.Time, fromStart);
        p.EventsFromStart = false;

        if (p.Next >= 0)
        {
            var next = layer.States[p.Next];
            float prevNext = p.NextTime;
            p.NextTime += dt * next.Speed;
            CollectEvents(next, prevNext, p.NextTime, p.NextEventsFromStart);
            p.NextEventsFromStart = false;
            p.Elapsed += dt;
            if (p.Elapsed >= p.Transition!.Duration) Complete(p);
            return;
        }

        var t = FindTransition(layer.AnyStateTransitions, p, state, prev, fromStart, anyState: true)
             ?? FindTransition(state.Transitions, p, state, prev, fromStart, anyState: false);
        if (t is null) return;
        ConsumeTriggers(t);
        var target = layer.States[t.TargetIndex];
        p.Next = t.TargetIndex;
        p.NextTime = t.Offset * target.Length;
        p.NextEventsFromStart = true;
        p.Transition = t;
        p.Elapsed = 0f;
        if (t.Duration <= 0f) Complete(p);
    }

    private static void Complete(AnimatorLayerPlayback p)
    {
        p.State = p.Next;
        p.Time = p.NextTime;
        p.EventsFromStart = p.NextEventsFromStart;
        p.Next = -1;
        p.Transition = null;
        p.Elapsed = 0f;
    }

    private AnimatorTransition? FindTransition(List<AnimatorTransition> list, AnimatorLayerPlayback p, AnimatorState state, float prevTime, bool fromStart, bool anyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (anyState && t.TargetIndex == p.State && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && !ReachedExitTime(state, prevTime, p.Time, t.ExitTime, fromStart)) continue;
            if (!ConditionsHold(t)) continue;
            return t;
        }
        return null;
    }

    private static bool ReachedExitTime(AnimatorState state, float prevTime, float time, float exitTime, bool fromStart)
    {
        float len = state.Length;
        float from = prevTime / len, to = time / len;
        if (!state.Loop || exitTime >= 1f) return to >= exitTime;
        // A looping state offers an exit time below 1 once in every loop, at the moment it is passed.
        float frac = exitTime - MathF.Floor(exitTime);
        float crossing = MathF.Ceiling(from - frac) + frac;
        if (crossing == from && !fromStart) crossing += 1f;
        return crossing <= to;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            float v = _parameters[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var ps = _bound!.Parameters;
        foreach (var c in t.Conditions)
            if (ps[c.ParameterIndex].Kind == AnimatorParameterKind.Trigger) _parameters[c.ParameterIndex] = 0f;
    }

    // ----- pose -----

    private void ApplyPose()
    {
        int slots = _table.Properties.Count;
        if (slots == 0) return;
        _table.Begin();
        var layers = _bound!.Layers;
        for (int l = 0; l < _layers.Length; l++)
        {
            var p = _layers[l];
            float weight = p.Weight;
            if (weight <= 0f) continue;
            Array.Clear(_hasA, 0, slots);
            Array.Clear(_hasB, 0, slots);
            var a = layers[l].States[p.State];
            Sample(a, p.Time, _layerA, _hasA);
            float blend = 0f;
            if (p.Next >= 0)
            {
                Sample(layers[l].States[p.Next], p.NextTime, _layerB, _hasB);
                blend = p.Transition!.Duration <= 0f ? 1f : MathUtil.Clamp01(p.Elapsed / p.Transition.Duration);
            }
            for (int s = 0; s < slots; s++)
            {
                if (!_hasA[s] && !_hasB[s]) continue;
                var below = _table.Current(s);
                var va = _hasA[s] ? _layerA[s] : below;
                var v = p.Next >= 0 ? Vector4.Lerp(va, _hasB[s] ? _layerB[s] : below, blend) : va;
                if (weight < 1f) v = Vector4.Lerp(below, v, weight);
                _table.Set(s, v);
            }
        }
        _table.Write();
    }

    private void Sample(AnimatorState state, float time, Vector4[] values, bool[] has)
    {
        var clip = state.Clip;
        if (clip is null || !_clipSlots.TryGetValue(clip, out var slots)) return;
        float t = ClipTime(clip, time);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            values[s] = curves[i].Sample(t);
            has[s] = true;
        }
    }

    internal static float ClipTime(AnimationClip clip, float time)
    {
        float len = clip.Length;
        if (len <= 0f) return 0f;
        if (clip.Loop)
        {
            float t = time % len;
            return t < 0f ? t + len : t;
        }
        return time < 0f ? 0f : time > len ? len : time;
    }

    // ----- events -----

    private void CollectEvents(AnimatorState state, float from, float to, bool fromStart)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0) return;
        if (to < from || (to == from && !fromStart)) return;
        var events = clip.Events;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > from || (fromStart && t == from)) && t <= to) _pendingEvents.Add((clip, events[i]));
            }
            return;
        }
        // A long step over a looping clip fires each loop's events, up to a few loops.
        float first = MathF.Floor(from / len), last = MathF.Floor(to / len);
        if (last - first > 4f) first = last - 4f;
        for (float k = first; k <= last; k++)
        {
            float start = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = start + events[i].Time;
                if ((t > from || (fromStart && t == from)) && t <= to) _pendingEvents.Add((clip, events[i]));
            }
        }
    }

    private void FirePendingEvents()
    {
        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            var (clip, key) = _pendingEvents[i];
            if (!_eventReceivers.TryGetValue(key, out var receivers))
            {
                receivers = ResolveReceivers(clip, key);
                _eventReceivers[key] = receivers;
            }
            for (int r = 0; r < receivers.Length; r++)
            {
                var rec = receivers[r];
                if (rec.Component.IsDestroyed) continue;
                try { rec.Call(); }
                catch (Exception e) { SceneObject.Graph?.ReportFailure(rec.Component, $"Animation event '{key.Function}'", e); }
            }
        }
        _pendingEvents.Clear();
    }

    private AnimationEventReceiver[] ResolveReceivers(AnimationClip clip, AnimationEventKey key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<AnimationEventReceiver>();
        foreach (var c in SceneObject.Components)
        {
            if (c.IsDestroyed || c == this) continue;
            for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                MethodInfo? m = null;
                foreach (var candidate in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != key.Function || candidate.IsGenericMethodDefinition) continue;
                    var ps = candidate.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(string))))
                    {
                        m = candidate;
                        break;
                    }
                }
                if (m is null) continue;
                found.Add(new AnimationEventReceiver(c, MakeCall(c, m, key)));
                break;
            }
        }
        if (found.Count == 0)
            Log.Warning($"Animation event '{key.Function}' of clip '{clip.Name}' has no receiver on '{SceneObject.Path}'", this);
        return found.ToArray();
    }

    private static Action MakeCall(Component target, MethodInfo m, AnimationEventKey key)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return m.CreateDelegate<Action>(target);
        if (ps[0].ParameterType == typeof(float)) { var f = m.CreateDelegate<Action<float>>(target); float v = key.FloatArgument; return () => f(v); }
        if (ps[0].ParameterType == typeof(int)) { var f = m.CreateDelegate<Action<int>>(target); int v = (int)key.FloatArgument; return () => f(v); }
        var s = m.CreateDelegate<Action<string>>(target);
        string text = key.StringArgument ?? "";
        return () => s(text);
    }

    // ----- binding -----

    private bool ValidLayer(int layer) => EnsureBound() && layer >= 0 && layer < _layers.Length;

    private bool EnsureBound()
    {
        if (_bound is not null && ReferenceEquals(_bound, _controller)) return true;
        _bound = null;
        if (_controller is null) return false;
        foreach (var problem in _controller.Prepare())
            Log.Warning($"Animator controller '{_controller.Name}': {problem}", this);
        if (_controller.Layers.Count == 0 || _controller.Layers.Exists(static l => l.States.Count == 0))
        {
            Log.Warning($"Animator controller '{_controller.Name}' on '{SceneObject.Path}' has a layer without states; nothing plays", this);
            return false;
        }

        _table.Clear();
        _clipSlots.Clear();
        _eventReceivers.Clear();
        foreach (var layer in _controller.Layers)
            foreach (var state in layer.States)
            {
                var clip = state.Clip;
                if (clip is null || _clipSlots.ContainsKey(clip)) continue;
                var slots = new int[clip.Curves.Count];
                for (int i = 0; i < slots.Length; i++) slots[i] = _table.Bind(SceneObject, clip.Curves[i], $"Animator on '{SceneObject.Path}', clip '{clip.Name}'");
                _clipSlots[clip] = slots;
            }
        int n = _table.Properties.Count;
        _layerA = new Vector4[n]; _layerB = new Vector4[n];
        _hasA = new bool[n]; _hasB = new bool[n];

        _parameters = new float[_controller.Parameters.Count];
        for (int i = 0; i < _parameters.Length; i++) _parameters[i] = _controller.Parameters[i].Default;
        _layers = new AnimatorLayerPlayback[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerPlayback { Weight = i == 0 ? 1f : _controller.Layers[i].Weight };
            _layers[i].Enter(_controller.Layers[i].DefaultIndex, 0f);
        }
        _bound = _controller;
        return true;
    }

    private void SetParameter(string name, float value, AnimatorParameterKind kind)
    {
        int i = ParameterSlot(name, kind);
        if (i >= 0) _parameters[i] = value;
    }

    private float GetParameter(string name, AnimatorParameterKind kind)
    {
        int i = ParameterSlot(name, kind);
        return i >= 0 ? _parameters[i] : 0f;
    }

    private int ParameterSlot(string name, AnimatorParameterKind kind)
    {
        if (!EnsureBound()) return -1;
        int i = _bound!.ParameterIndex(name);
        if (i < 0 || _bound.Parameters[i].Kind != kind)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'", this);
            return -1;
        }
        return i;
    }
}
