using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle: settings, the
/// position on its timeline (delay, then its loops) and its callbacks.
/// </summary>
internal abstract class TweenCore
{
    // A time a hair before a loop's end (as a fraction of a loop) counts as that end: sums of float
    // frame times rarely meet a boundary exactly.
    internal const double LoopEps = 1e-7;

    internal TweenSystem System = null!;
    internal int Generation;
    internal bool Killed;
    internal TweenCore? Parent;

    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal object? Target;
    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    internal double Position;
    internal bool Started;
    internal bool Completed;
    internal bool Playing;

    // Set while the system steps this root, so controls called from its callbacks wait for the step to unwind.
    internal bool InStep;
    internal bool Completing;
    internal bool Interrupted;
    internal PendingControl Pending;

    /// <summary>Length of one loop in seconds.</summary>
    internal abstract double LoopDuration { get; }

    internal int LoopCount => Loops < 0 && Parent is null ? -1 : Loops < 1 ? 1 : Loops;

    /// <summary>Delay plus every loop; endless loops are infinite at the top and count once inside a sequence.</summary>
    internal double TotalDuration
    {
        get
        {
            int loops = LoopCount;
            return loops < 0 ? double.PositiveInfinity : Delay + LoopDuration * loops;
        }
    }

    internal TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent is not null) c = c.Parent;
            return c;
        }
    }

    /// <summary>True when a callback of the root killed, paused or otherwise redirected it.</summary>
    internal bool Stopped => Root.Interrupted;

    /// <summary>Moves to a position on the timeline, firing (when <paramref name="events"/>) what lies between in order.</summary>
    internal abstract void Goto(double position, bool events);

    /// <summary>
    /// The start every <see cref="Goto"/> shares: a tween whose target is gone leaves (a sequence goes
    /// on without it), the position is clamped to the run, a finished run stays finished, and the
    /// first step past the delay starts the run (<see cref="RunStarting"/>, then OnStart). Returns
    /// false when the move ends there; <paramref name="old"/> is where the move starts from.
    /// </summary>
    private protected bool EnterGoto(ref double position, out double old, bool events)
    {
        old = Position;
        if (IsGone(Target))
        {
            if (Parent is not null) MarkKilled();
            return false;
        }
        double total = TotalDuration;
        if (position < 0) position = 0;
        if (position > total) position = total;
        if (Completed && position >= total && old >= total) return false;
        if (Started) return true;
        Position = position;
        if (position < Delay) return false;
        Started = true;
        old = Delay;
        RunStarting();
        return !events || Fire(OnStart);
    }

    /// <summary>Runs once when the run starts, before OnStart (a tweener reads its start values here).</summary>
    private protected virtual void RunStarting() { }

    /// <summary>True when a callback stopped this part way through a moment it still has to finish.</summary>
    internal virtual bool HasResume => false;

    /// <summary>The next time after <paramref name="position"/> at which this fires a callback (infinity if none).</summary>
    internal abstract double NextEventAfter(double position);

    /// <summary>Gives the object back to its pool (after <see cref="Reset"/>).</summary>
    internal abstract void ReturnToPool(TweenSystem system);

    /// <summary>Puts everything back at the start without callbacks.</summary>
    internal abstract void Rewind();

    /// <summary>Marks this and everything inside dead so handles go stale.</summary>
    internal virtual void MarkKilled()
    {
        Killed = true;
        Generation++;
        Interrupted = true;
    }

    /// <summary>Clears the state for reuse from the pool.</summary>
    internal virtual void Reset()
    {
        Parent = null;
        Killed = false;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        AutoKill = true;
        Target = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Position = 0;
        Started = Completed = false;
        Playing = true;
        InStep = Interrupted = Completing = false;
        Pending = PendingControl.None;
    }

    /// <summary>Runs a callback; a failing one is logged and the tween goes on. False when the callback stopped the root.</summary>
    internal bool Fire(Action? callback)
    {
        if (callback is null) return !Stopped;
        try { callback(); }
        catch (Exception e) { System.ReportCallbackFailure(this, e); }
        return !Stopped;
    }

    internal static bool IsGone(object? target) => target switch
    {
        EngineObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Loops finished at a position (0 inside the delay).</summary>
    internal int LoopsDoneAt(double position)
    {
        if (position < Delay) return 0;
        int loops = LoopCount;
        double d = LoopDuration;
        if (d <= 0) return loops < 0 ? 1 : loops;
        double n = Math.Floor((position - Delay) / d + LoopEps);
        return loops >= 0 && n > loops ? loops : (int)n;
    }
}
