using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// Runs every tween and sequence of a runtime after the behaviours' updates and routines: scaled
/// ones by the frame's scaled time, unscaled ones by real time. Tween and sequence objects are
/// pooled, so running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>Tweens a runtime is set up for before the pool grows.</summary>
    public const int DefaultTweenCapacity = 200;

    /// <summary>Sequences a runtime is set up for before the pool grows.</summary>
    public const int DefaultSequenceCapacity = 50;

    private readonly List<TweenCore> _active = new(DefaultTweenCapacity + DefaultSequenceCapacity);
    private readonly Stack<SequenceCore> _sequencePool = new();
    private readonly Dictionary<Type, object> _tweenerPools = new();
    private readonly List<TweenCore> _toRecycle = new(DefaultTweenCapacity);
    private readonly List<CharacterAnimator> _toApply = new(16);
    private bool _warnedTweens, _warnedSequences;

    // A few of each kind are made with the system, so the first flash or fade of a scene in play makes
    // nothing; a sequence comes with room for a few steps.
    private const int PreparedTweeners = 16, PreparedSequences = 16, PreparedSequenceSteps = 8;

    public TweenSystem()
    {
        Prepare<float>();
        Prepare<Vector2>();
        Prepare<Vector3>();
        Prepare<Vector4>();
        Prepare<Color>();
        for (int i = 0; i < PreparedSequences; i++) _sequencePool.Push(NewSequence());
    }

    private void Prepare<T>() where T : struct
    {
        var pool = PoolOf<T>();
        for (int i = 0; i < PreparedTweeners; i++) pool.Push(NewTweener<T>());
    }

    /// <summary>Tweens (not sequences) alive now, nested ones included.</summary>
    public int LiveTweens { get; private set; }

    /// <summary>Sequences alive now, nested ones included.</summary>
    public int LiveSequences { get; private set; }

    /// <summary>How many tweens fit before the pool grows (with one warning).</summary>
    public int TweenCapacity { get; private set; } = DefaultTweenCapacity;

    /// <summary>How many sequences fit before the pool grows (with one warning).</summary>
    public int SequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    /// <summary>Tweens and sequences the system steps itself (not nested in a sequence).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (!_active[i].Killed && _active[i].Parent is null) n++;
            return n;
        }
    }

    /// <summary>Sets the capacities; raising them makes the pool ready for that many without growing later.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        TweenCapacity = Math.Max(tweens, 1);
        SequenceCapacity = Math.Max(sequences, 1);
        if (_active.Capacity < TweenCapacity + SequenceCapacity) _active.Capacity = TweenCapacity + SequenceCapacity;
        while (_sequencePool.Count + LiveSequences < SequenceCapacity) _sequencePool.Push(NewSequence());
    }

    /// <summary>Fills the pool of one value type up to the tween capacity, so a burst of tweens of it allocates nothing.</summary>
    public void Prewarm<T>() where T : struct
    {
        var pool = PoolOf<T>();
        while (pool.Count + LiveTweens < TweenCapacity) pool.Push(NewTweener<T>());
    }

    // ----- creation -----

    internal TweenerCore<T> RentTweener<T>() where T : struct
    {
        if (TweenMath<T>.Instance is null)
            throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported (float, Vector2, Vector3, Vector4 and Color are).");
        var pool = PoolOf<T>();
        var t = pool.Count > 0 ? pool.Pop() : NewTweener<T>();
        t.Reset();
        LiveTweens++;
        if (LiveTweens > TweenCapacity)
        {
            if (!_warnedTweens)
            {
                _warnedTweens = true;
                Context.Log.Write(LogLevel.Warning, nameof(TweenSystem),
                    $"More than {TweenCapacity} tweens are running; the pool grows. Raise the capacity where this is expected.");
            }
            TweenCapacity *= 2;
        }
        Track(t);
        return t;
    }

    internal SequenceCore RentSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : NewSequence();
        s.Reset();
        LiveSequences++;
        if (LiveSequences > SequenceCapacity)
        {
            if (!_warnedSequences)
            {
                _warnedSequences = true;
                Context.Log.Write(LogLevel.Warning, nameof(TweenSystem),
                    $"More than {SequenceCapacity} sequences are running; the pool grows. Raise the capacity where this is expected.");
            }
            SequenceCapacity *= 2;
        }
        Track(s);
        return s;
    }

    private void Track(TweenCore c)
    {
        c.System = this;
        _active.Add(c);
    }

    private Stack<TweenerCore<T>> PoolOf<T>() where T : struct
    {
        if (_tweenerPools.TryGetValue(typeof(T), out var p)) return (Stack<TweenerCore<T>>)p;
        var pool = new Stack<TweenerCore<T>>();
        _tweenerPools.Add(typeof(T), pool);
        return pool;
    }

    private TweenerCore<T> NewTweener<T>() where T : struct => new() { System = this };

    private SequenceCore NewSequence()
    {
        var s = new SequenceCore { System = this };
        s.Items.Capacity = PreparedSequenceSteps;
        return s;
    }

    // ----- the frame -----

    /// <inheritdoc />
    protected override void AfterUpdate()
    {
        float scaled = Context.Time.DeltaTime;
        float real = Context.Time.UnscaledDeltaTime;
        int count = _active.Count; // tweens made by callbacks start in the next frame
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent is not null || !c.Playing || c.Completed) continue;
            if (TweenCore.IsGone(c.Target))
            {
                Kill(c, false);
                continue;
            }
            Step(c, c.Position + (c.Unscaled ? real : scaled));
        }
        Compact();
        ApplyCharacters();
    }

    internal void QueueApply(CharacterAnimator animator) => _toApply.Add(animator);

    // Per-character changes reach each label once per frame, after every tween moved.
    private void ApplyCharacters()
    {
        for (int i = 0; i < _toApply.Count; i++)
        {
            try { _toApply[i].Apply(); }
            catch (Exception e) { Context.Log.Write(LogLevel.Error, nameof(TweenSystem), $"Applying character changes failed: {e}"); }
        }
        _toApply.Clear();
    }

    /// <summary>Moves a root tween with its callbacks live, then applies what those callbacks asked of it.</summary>
    internal void Step(TweenCore c, double position)
    {
        c.InStep = true;
        c.Interrupted = false;
        try { c.Goto(position, true); }
        catch (Exception e)
        {
            c.InStep = false;
            Context.Log.Write(LogLevel.Error, nameof(TweenSystem), $"A tween failed and was killed{Describe(c)}: {e}");
            Kill(c, false);
            return;
        }
        c.InStep = false;
        c.Interrupted = false;
        var pending = c.Pending;
        c.Pending = PendingControl.None;
        switch (pending)
        {
            case PendingControl.Complete: Complete(c); return;
            case PendingControl.CompleteAndKill: Complete(c, andKill: false); Kill(c, false); return;
            case PendingControl.Restart: Restart(c); return;
            case PendingControl.Rewind: Rewind(c); return;
        }
        if (!c.Killed && c.Completed && c.AutoKill) Kill(c, false);
    }

    // Drops killed and nested entries and returns killed roots (with everything inside) to the pools.
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c.Parent is not null) continue;
            if (c.Killed)
            {
                _toRecycle.Add(c);
                continue;
            }
            _active[w++] = c;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        // After the pass: recycling resets parents, which must not revive nested entries above.
        for (int i = 0; i < _toRecycle.Count; i++) Recycle(_toRecycle[i]);
        _toRecycle.Clear();
    }

    private void Recycle(TweenCore c)
    {
        if (c is SequenceCore s)
        {
            for (int i = 0; i < s.Items.Count; i++)
                if (s.Items[i].Child is { } child) Recycle(child);
            s.Reset();
            s.Generation++;
            LiveSequences--;
            _sequencePool.Push(s);
            return;
        }
        c.Reset();
        c.Generation++;
        LiveTweens--;
        c.ReturnToPool(this);
    }

    internal void ReturnTweener<T>(TweenerCore<T> t) where T : struct => PoolOf<T>().Push(t);

    // ----- controls -----

    internal void Kill(TweenCore c, bool complete)
    {
        if (c.Killed) return;
        if (complete && c.InStep && !c.Completing)
        {
            c.Pending = PendingControl.CompleteAndKill;
            c.Interrupted = true;
            return;
        }
        if (complete && !c.Completed) Complete(c, andKill: false);
        if (c.Killed) return;
        var onKill = c.OnKill;
        c.MarkKilled();
        if (onKill is not null)
        {
            try { onKill(); }
            catch (Exception e) { ReportCallbackFailure(c, e); }
        }
    }

    internal void Complete(TweenCore c, bool andKill = true)
    {
        if (c.Killed) return;
        if (c.Completing) return;
        if (c.InStep) { c.Pending = PendingControl.Complete; c.Interrupted = true; return; }
        double end = c.TotalDuration;
        if (double.IsPositiveInfinity(end))
            end = c.Delay + c.LoopDuration * (c.LoopsDoneAt(c.Position) + 1); // endless: to the end of this loop
        c.InStep = true;
        c.Completing = true;
        c.Interrupted = false;
        try { c.Goto(end, true); }
        catch (Exception e)
        {
            Context.Log.Write(LogLevel.Error, nameof(TweenSystem), $"A tween failed while completing{Describe(c)}: {e}");
        }
        c.InStep = false;
        c.Completing = false;
        c.Interrupted = false;
        c.Pending = PendingControl.None;
        if (!c.Completed && !c.Killed)
        {
            c.Completed = true;
            try { c.OnComplete?.Invoke(); }
            catch (Exception e) { ReportCallbackFailure(c, e); }
        }
        if (andKill && c.AutoKill) Kill(c, false);
    }

    internal void Restart(TweenCore c)
    {
        if (c.Killed) return;
        if (c.InStep) { c.Pending = PendingControl.Restart; c.Interrupted = true; return; }
        c.Rewind();
        c.Playing = true;
    }

    internal void Rewind(TweenCore c)
    {
        if (c.Killed) return;
        if (c.InStep) { c.Pending = PendingControl.Rewind; c.Interrupted = true; return; }
        c.Rewind();
        c.Playing = false;
    }

    internal void Pause(TweenCore c)
    {
        c.Playing = false;
        if (c.InStep && !c.Completing) c.Interrupted = true;
    }

    /// <summary>Kills every tween and sequence, by default without completing them; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent is not null) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills the tweens and sequences of a target (nested ones stop, their sequence goes on); returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent is not null) continue;
            if (ReferenceEquals(c.Target, target))
            {
                Kill(c, complete);
                n++;
            }
            else if (c is SequenceCore s) n += KillNested(s, target);
        }
        return n;
    }

    private static int KillNested(SequenceCore s, object target)
    {
        int n = 0;
        for (int i = 0; i < s.Items.Count; i++)
        {
            if (s.Items[i].Child is not { Killed: false } c) continue;
            if (ReferenceEquals(c.Target, target)) { c.MarkKilled(); n++; }
            else if (c is SequenceCore inner) n += KillNested(inner, target);
        }
        return n;
    }

    /// <summary>True if a live tween or sequence has this target.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent is not null) continue;
            if (ReferenceEquals(c.Target, target) || (c is SequenceCore s && HasNested(s, target))) return true;
        }
        return false;
    }

    private static bool HasNested(SequenceCore s, object target)
    {
        for (int i = 0; i < s.Items.Count; i++)
        {
            if (s.Items[i].Child is not { Killed: false } c) continue;
            if (ReferenceEquals(c.Target, target) || (c is SequenceCore inner && HasNested(inner, target))) return true;
        }
        return false;
    }

    private bool _warnedNested;

    internal void WarnNested()
    {
        if (_warnedNested) return;
        _warnedNested = true;
        Warn("A tween inside a sequence is controlled through its sequence; the call was ignored.");
    }

    internal void Warn(string message) => Context.Log.Write(LogLevel.Warning, nameof(TweenSystem), message);

    internal void ReportCallbackFailure(TweenCore c, Exception e) =>
        Context.Log.Write(LogLevel.Error, nameof(TweenSystem), $"A tween callback failed{Describe(c)}: {e}");

    private static string Describe(TweenCore c) => c.Root.Target is { } t ? $" (target {t})" : "";

    /// <inheritdoc />
    protected override void Shutdown() => KillAll();
}
