using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks that plays as one tween.
/// Build it right after creating it (entries added once it has started still play, but from then
/// on). Like <see cref="Tween"/>, a stale or default handle reads as inactive and ignores calls.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    private SequenceCore? Live => _tween.Live as SequenceCore;

    /// <summary>The same sequence as a plain tween handle (to nest it or keep it in a tween field).</summary>
    public Tween AsTween => _tween;

    /// <summary>The sequence as a plain tween handle.</summary>
    public static implicit operator Tween(Sequence s) => s._tween;

    /// <summary>False once the sequence was killed or finished (and for a default handle).</summary>
    public bool IsActive => _tween.IsActive;

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>True once it has reached its end.</summary>
    public bool IsComplete => _tween.IsComplete;

    /// <summary>Seconds of one loop or of all loops; the delay is not included.</summary>
    public float Duration(bool includeLoops = true) => _tween.Duration(includeLoops);

    /// <summary>Seconds played after the delay.</summary>
    public float Elapsed(bool includeLoops = true) => _tween.Elapsed(includeLoops);

    // ----- building -----

    /// <summary>Adds a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c) s.Add(s.Length, c, null);
        return this;
    }

    /// <summary>Adds a tween at the start of the sequence, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c)
        {
            s.ShiftAll(c.TotalDuration);
            s.Items.Insert(0, new SequenceItem(0, c, null));
            s.LastStart = 0;
        }
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c) s.Add(s.LastStart, c, null);
        return this;
    }

    /// <summary>Adds a tween at a time on the sequence's timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c) s.Add(atSeconds, c, null);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s && seconds > 0f) s.AddInterval(seconds);
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Live is { } s && seconds > 0f) s.ShiftAll(seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s && callback is not null) s.Add(s.Length, null, callback);
        return this;
    }

    /// <summary>Adds a callback at the start, before everything else at time 0.</summary>
    public Sequence PrependCallback(Action callback)
    {
        if (Live is { } s && callback is not null) s.Items.Insert(0, new SequenceItem(0, null, callback));
        return this;
    }

    /// <summary>Adds a callback at a time on the sequence's timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Live is { } s && callback is not null)
        {
            double last = s.LastStart;
            s.Add(atSeconds, null, callback);
            s.LastStart = last; // a callback does not move where Join goes
        }
        return this;
    }

    private static TweenCore? Adopt(SequenceCore s, Tween tween)
    {
        var c = tween.Live;
        if (c is null) return null; // a stale handle adds nothing
        if (c == s || c.Parent is not null || s.Root == c)
        {
            s.System.Warn("A tween can sit in only one sequence, and not inside itself; it was not added.");
            return null;
        }
        if (c.Started)
        {
            s.System.Warn("A tween that has already started cannot be added to a sequence; it was not added.");
            return null;
        }
        if (c.Loops < 0)
        {
            s.System.Warn("Endless loops inside a sequence play once.");
            c.Loops = 1;
        }
        c.Parent = s;
        c.Playing = true;
        return c;
    }

    // ----- settings (as on Tween) -----

    /// <summary>Waits this many seconds before starting.</summary>
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }

    /// <summary>Repeats the whole sequence (-1 for endless); incremental loops play as restart.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }

    /// <summary>Runs on real time.</summary>
    public Sequence SetUnscaled(bool unscaled = true) { _tween.SetUnscaled(unscaled); return this; }

    /// <summary>Sets the target for kill by target and for the destroyed-target check.</summary>
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }

    /// <summary>Keeps the sequence after it completes instead of releasing it.</summary>
    public Sequence SetAutoKill(bool autoKill) { _tween.SetAutoKill(autoKill); return this; }

    /// <summary>Called when it starts (after its delay), once.</summary>
    public Sequence OnStart(Action callback) { _tween.OnStart(callback); return this; }

    /// <summary>Called after every step that moved it.</summary>
    public Sequence OnUpdate(Action callback) { _tween.OnUpdate(callback); return this; }

    /// <summary>Called at the end of every loop.</summary>
    public Sequence OnStepComplete(Action callback) { _tween.OnStepComplete(callback); return this; }

    /// <summary>Called when it reaches its end.</summary>
    public Sequence OnComplete(Action callback) { _tween.OnComplete(callback); return this; }

    /// <summary>Called when it is killed (also when released after completing).</summary>
    public Sequence OnKill(Action callback) { _tween.OnKill(callback); return this; }

    // ----- controls -----

    /// <summary>Stops it for good, by default without completing.</summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    /// <summary>Jumps to the end, firing what it passes.</summary>
    public void Complete() => _tween.Complete();

    /// <summary>Holds it where it is.</summary>
    public void Pause() => _tween.Pause();

    /// <summary>Goes on after a pause.</summary>
    public void Play() => _tween.Play();

    /// <summary>Pauses if playing, plays if paused.</summary>
    public void TogglePause() => _tween.TogglePause();

    /// <summary>Goes back to the start and plays.</summary>
    public void Restart() => _tween.Restart();

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind() => _tween.Rewind();

    /// <summary>A wait for routines that ends when the sequence completes or is killed.</summary>
    public RoutineWait WaitForCompletion() => _tween.WaitForCompletion();

    /// <summary>True for handles to the same tween in the same life.</summary>
    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    /// <summary>True for an equal handle.</summary>
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    /// <summary>Hash of the tween and its life.</summary>
    public override int GetHashCode() => _tween.GetHashCode();
    /// <summary>Same tween, same life.</summary>
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    /// <summary>Not the same tween or life.</summary>
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
