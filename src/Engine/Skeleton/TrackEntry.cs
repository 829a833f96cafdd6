namespace Lorestone.Engine.Skeleton;

/// <summary>
/// One animation played on a track: its timing, looping, mixing and notifications. Entries are
/// reused after their dispose notification; do not keep one past it.
/// </summary>
public sealed class TrackEntry
{
    internal float LastTrackTime;   // track time at the previous update; −1 before the first
    internal bool Updated;          // has taken part in an update since it became current
    internal bool Disposed;

    /// <summary>The animation.</summary>
    public SkeletonClip Animation { get; internal set; } = SkeletonClip.Empty;
    /// <summary>The track the entry plays on.</summary>
    public int TrackIndex { get; internal set; }
    /// <summary>Repeats the animation; otherwise it holds its last pose after one pass.</summary>
    public bool Loop { get; set; }
    /// <summary>Seconds of the previous entry's track time after which this queued entry starts (or, when current, seconds still to wait).</summary>
    public float Delay { get; set; }
    /// <summary>Seconds this entry has played (scaled by its time scale); set it to jump in the animation.</summary>
    public float TrackTime { get; set; }
    /// <summary>Track time at which the entry ends by itself when nothing is queued after it.</summary>
    public float TrackEnd { get; set; } = float.MaxValue;
    /// <summary>Speed of this entry; 0 freezes it at its track time.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>While mixed out, events still fire as long as the mix progress is below this (0 none, 1 throughout).</summary>
    public float EventThreshold { get; set; }
    /// <summary>Seconds over which this entry mixes in from the one it replaced.</summary>
    public float MixDuration { get; set; }
    /// <summary>Seconds this entry has been mixing in.</summary>
    public float MixTime { get; internal set; }
    /// <summary>The entry queued after this one, or null.</summary>
    public TrackEntry? Next { get; internal set; }
    /// <summary>The entry this one is mixing in from, or null.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    /// <summary>The entry mixing in over this one, when this one is being mixed out.</summary>
    public TrackEntry? MixingTo { get; internal set; }

    /// <summary>Length of one pass of the animation, seconds.</summary>
    public float Duration => Animation.Duration;
    /// <summary>The animation's name.</summary>
    public string AnimationName => Animation.Name;
    /// <summary>Whether this entry plays the empty animation.</summary>
    public bool IsEmpty => ReferenceEquals(Animation, SkeletonClip.Empty);
    /// <summary>Mix progress 0..1 (1 once mixed in, or with no mix).</summary>
    public float MixProgress => MixingFrom is null || MixDuration <= 0f ? 1f : Math.Min(1f, MixTime / MixDuration);
    /// <summary>Whether one pass has been played (always false before the first for looping entries).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>The time within the animation that the track time shows.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (Loop) return d > 0f ? TrackTime % d : 0f;
            return Math.Min(TrackTime, d);
        }
    }

    /// <summary>The entry became current on its track.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>The entry stopped being current (replaced or cleared); it may still be mixing out.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>The entry is no longer used at all; it is reused afterwards.</summary>
    public event Action<TrackEntry>? Dispose;
    /// <summary>A pass of the animation completed.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>An event key was passed.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseDispose() => Dispose?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    internal void Reset()
    {
        Animation = SkeletonClip.Empty;
        TrackIndex = 0; Loop = false; Delay = 0f; TrackTime = 0f; TrackEnd = float.MaxValue;
        TimeScale = 1f; EventThreshold = 0f; MixDuration = 0f; MixTime = 0f;
        Next = null; MixingFrom = null; MixingTo = null;
        LastTrackTime = -1f; Updated = false; Disposed = false;
        Start = null; End = null; Dispose = null; Complete = null; Event = null;
    }

    public override string ToString() => Animation.Name;
}
