using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence. Tween objects are pooled, so a handle goes stale when
/// its tween is killed or completes: a stale or default handle reads as inactive and every call on
/// it does nothing. Setters return the handle for chaining.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Tween(TweenCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    internal TweenCore? Live => Core is not null && Core.Generation == Generation && !Core.Killed ? Core : null;

    // Controls act on tweens the system runs itself; a nested one belongs to its sequence.
    private TweenCore? Controllable
    {
        get
        {
            var c = Live;
            if (c?.Parent is not null)
            {
                c.System.WarnNested();
                return null;
            }
            return c;
        }
    }

    /// <summary>False once the tween was killed or finished (and for a default handle).</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying => Live is { Playing: true, Completed: false } c && (c.Parent is null || c.Root.Playing);

    /// <summary>True once it has reached its end (a tween that is killed on completion is no longer active).</summary>
    public bool IsComplete => Live is { Completed: true };

    /// <summary>True if this handle is to a sequence.</summary>
    public bool IsSequence => Live is SequenceCore;

    /// <summary>The target the tween animates, used for kill by target and to stop once it is destroyed.</summary>
    public object? Target => Live?.Target;

    /// <summary>Seconds of one loop, or of all loops (endless loops give infinity); the delay is not included.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (Live is not { } c) return 0f;
        if (!includeLoops) return (float)c.LoopDuration;
        int loops = c.LoopCount;
        return loops < 0 ? float.PositiveInfinity : (float)(c.LoopDuration * loops);
    }

    /// <summary>Seconds played after the delay, over all loops or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (Live is not { } c) return 0f;
        double e = Math.Max(c.Position - c.Delay, 0);
        double d = c.LoopDuration;
        if (includeLoops || d <= 0) return (float)e;
        int done = c.LoopsDoneAt(c.Position);
        int loops = c.LoopCount;
        if (loops >= 0 && done >= loops) return (float)d;
        return (float)(e - done * d);
    }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live is { } c ? c.LoopsDoneAt(c.Position) : 0;

    // ----- settings -----

    /// <summary>Sets the easing curve by name (tweens; a sequence's timeline stays linear).</summary>
    public Tween SetEase(Ease ease) { if (Live is ITweenerSettings t) t.SetEase(ease, null, null); return this; }

    /// <summary>Sets a custom easing curve as content stores it (progress over normalised time).</summary>
    public Tween SetEase(FloatCurve curve) { if (Live is ITweenerSettings t) t.SetEase(Ease.Custom, curve, null); return this; }

    /// <summary>Sets a custom easing function of normalised time.</summary>
    public Tween SetEase(Func<float, float> curve) { if (Live is ITweenerSettings t) t.SetEase(Ease.Custom, null, curve); return this; }

    /// <summary>Waits this many seconds before starting (only the first loop waits).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { Started: false } c) { c.Delay = Math.Max(seconds, 0f); (c.Parent as SequenceCore)?.Recalculate(); }
        return this;
    }

    /// <summary>Repeats: <paramref name="loops"/> times in all, or -1 for endless (endless counts once inside a sequence).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? (c.Parent is null ? -1 : 1) : Math.Max(loops, 1);
            c.LoopType = type;
            (c.Parent as SequenceCore)?.Recalculate();
        }
        return this;
    }

    /// <summary>Runs on real time, untouched by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true) { if (Live is { } c) c.Unscaled = unscaled; return this; }

    /// <summary>Sets the target for kill by target and for the destroyed-target check.</summary>
    public Tween SetTarget(object? target) { if (Live is { } c) c.Target = target; return this; }

    /// <summary>Keeps the tween after it completes (so it can be restarted) instead of releasing it.</summary>
    public Tween SetAutoKill(bool autoKill) { if (Live is { } c) c.AutoKill = autoKill; return this; }

    /// <summary>Makes the end value an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is ITweenerSettings t) t.SetRelative(relative); return this; }

    /// <summary>Runs from the end value back to the property's current value.</summary>
    public Tween From() { if (Live is ITweenerSettings t) t.SetFromEnd(); return this; }

    /// <summary>Starts from a given value instead of the property's current one.</summary>
    public Tween From<T>(T value) where T : struct
    {
        if (Live is TweenerCore<T> t) { t.StartMode = StartMode.FromValue; t.FromSetting = value; }
        else if (Live is not null) Live.System.Warn($"From({typeof(T).Name}) does not match the tween's value type");
        return this;
    }

    /// <summary>Called when the tween starts (after its delay), once.</summary>
    public Tween OnStart(Action callback) { if (Live is { } c) c.OnStart += callback; return this; }

    /// <summary>Called after every step that moved it.</summary>
    public Tween OnUpdate(Action callback) { if (Live is { } c) c.OnUpdate += callback; return this; }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback) { if (Live is { } c) c.OnStepComplete += callback; return this; }

    /// <summary>Called when it reaches its end.</summary>
    public Tween OnComplete(Action callback) { if (Live is { } c) c.OnComplete += callback; return this; }

    /// <summary>Called when it is killed, which includes being released after completing.</summary>
    public Tween OnKill(Action callback) { if (Live is { } c) c.OnKill += callback; return this; }

    // ----- controls -----

    /// <summary>Stops it for good; with <paramref name="complete"/> it first jumps to its end, firing what it passes.</summary>
    public void Kill(bool complete = false) { if (Controllable is { } c) c.System.Kill(c, complete); }

    /// <summary>Jumps to the end, firing what it passes, and is then released (unless auto-kill is off).</summary>
    public void Complete() { if (Controllable is { } c) c.System.Complete(c); }

    /// <summary>Holds it where it is.</summary>
    public void Pause() { if (Controllable is { } c) c.System.Pause(c); }

    /// <summary>Goes on after a pause.</summary>
    public void Play() { if (Controllable is { } c) c.Playing = true; }

    /// <summary>Pauses if playing, plays if paused.</summary>
    public void TogglePause() { if (Controllable is { } c) { if (c.Playing) c.System.Pause(c); else c.Playing = true; } }

    /// <summary>Goes back to the start (delay included) and plays.</summary>
    public void Restart() { if (Controllable is { } c) c.System.Restart(c); }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind() { if (Controllable is { } c) c.System.Rewind(c); }

    /// <summary>A wait for routines: <c>yield return tween.WaitForCompletion();</c> resumes once it completes or is killed.</summary>
    public RoutineWait WaitForCompletion() => new TweenCompletionWait(this);

    /// <summary>True for handles to the same tween in the same life.</summary>
    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Generation == other.Generation;
    /// <summary>True for an equal handle.</summary>
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    /// <summary>Hash of the tween and its life.</summary>
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
    /// <summary>Same tween, same life.</summary>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    /// <summary>Not the same tween or life.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
