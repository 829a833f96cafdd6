using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Plays animations of a skeleton on numbered tracks. Each track has a current entry, entries queued
/// after it, and entries it is still mixing in from; higher tracks are applied over lower ones.
/// Notifications (start, end, dispose, complete, event) are raised after the state's own bookkeeping,
/// so listeners may set and queue animations from inside them.
/// </summary>
public sealed class AnimationState
{
    private const int MaxPassesPerUpdate = 64;

    // Made with the state at the size a character's few tracks use (a current entry, one queued and
    // one mixing out on each), so the first blink or fidget in play does not grow them.
    private const int ReservedEntries = 12;
    private readonly List<TrackEntry?> _tracks = new(4);
    private readonly List<TrackNotice> _queue = new(32);
    private readonly List<TrackEntry> _recycle = new(ReservedEntries);
    private readonly Stack<TrackEntry> _pool = new(ReservedEntries);
    private readonly PoseSnapshot _base;
    private readonly int[] _stamps;
    private readonly int _stride;
    private int _stamp;
    private bool _draining;

    /// <summary>Makes an empty state for skeletons of this data.</summary>
    public AnimationState(SkeletonData data)
    {
        Data = data;
        _base = new PoseSnapshot(data);
        _stride = Math.Max(1, Math.Max(data.Bones.Count, data.Slots.Count));
        _stamps = new int[_stride * 6];
        for (int i = 0; i < ReservedEntries; i++) _pool.Push(new TrackEntry());
    }

    /// <summary>The skeleton data whose animations this state plays.</summary>
    public SkeletonData Data { get; }
    /// <summary>Speed of every track (multiplied with each entry's own time scale).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Number of track places in use (the highest track index set, plus one).</summary>
    public int TrackCount => _tracks.Count;

    /// <summary>An entry became current on some track.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>An entry stopped being current.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>An entry is no longer used.</summary>
    public event Action<TrackEntry>? Dispose;
    /// <summary>An entry completed a pass.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>An event key was passed on some track.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>The current entry of a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)_tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation by name now, replacing the track's current entry (mixing from it) and dropping what was queued. A missing name logs an error and changes nothing.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Find(name);
        return clip is null ? null : SetAnimation(track, clip, loop);
    }

    /// <summary>Plays an animation now on a track, replacing its current entry and dropping what was queued.</summary>
    public TrackEntry SetAnimation(int track, SkeletonClip clip, bool loop)
    {
        EnsureTrack(track);
        var current = _tracks[track];
        if (current is not null) DisposeQueued(current);
        var entry = NewEntry(track, clip, loop, current);
        SetCurrent(track, entry);
        Drain();
        return entry;
    }

    /// <summary>Queues an animation by name after the track's last entry. A delay of 0 or less counts from the end of that entry (minus the mix); a positive delay is seconds of its track time. A missing name logs an error and queues nothing.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var clip = Find(name);
        return clip is null ? null : AddAnimation(track, clip, loop, delay);
    }

    /// <summary>Queues an animation after the track's last entry (see the by-name overload for the delay).</summary>
    public TrackEntry AddAnimation(int track, SkeletonClip clip, bool loop, float delay)
    {
        EnsureTrack(track);
        var last = _tracks[track];
        if (last is not null) while (last.Next is not null) last = last.Next;
        var entry = NewEntry(track, clip, loop, last);
        if (last is null)
        {
            SetCurrent(track, entry);
            entry.Delay = Math.Max(delay, 0f);
        }
        else
        {
            last.Next = entry;
            entry.Delay = delay <= 0f ? Math.Max(delay + TrackComplete(last) - entry.MixDuration, 0f) : delay;
        }
        Drain();
        return entry;
    }

    /// <summary>Fades the track's current animation out over the mix duration; the track then empties.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        var entry = SetAnimation(track, SkeletonClip.Empty, false);
        entry.MixDuration = Math.Max(mixDuration, 0f);
        entry.TrackEnd = entry.MixDuration;
        return entry;
    }

    /// <summary>Queues a fade-out of the track after its last entry (delay as for queued animations).</summary>
    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        EnsureTrack(track);
        var last = _tracks[track];
        if (last is not null) while (last.Next is not null) last = last.Next;
        var entry = AddAnimation(track, SkeletonClip.Empty, false, delay <= 0f ? 1f : delay);
        entry.MixDuration = Math.Max(mixDuration, 0f);
        entry.TrackEnd = entry.MixDuration;
        if (delay <= 0f && last is not null) entry.Delay = Math.Max(delay + TrackComplete(last) - entry.MixDuration, 0f);
        return entry;
    }

    /// <summary>Stops a track at once: its entries end and are disposed, and it no longer poses the skeleton.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current is null) return;
        Notice(TrackNoticeKind.End, current);
        DisposeQueued(current);
        DisposeMixingChain(current);
        _tracks[track] = null;
        DisposeEntry(current);
        Drain();
    }

    /// <summary>Stops every track.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by a time step, switches to queued entries, ends finished mixes and raises the notifications.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null) continue;
            float step = delta * current.TimeScale;
            if (current.Delay > 0f)
            {
                current.Delay -= step;
                if (current.Delay > 0f) continue;
                step = -current.Delay;
                current.Delay = 0f;
            }

            AdvanceMixingFrom(current, delta);
            current.TrackTime += step;
            QueueEvents(current, true);

            var next = current.Next;
            if (next is not null)
            {
                float over = current.TrackTime - next.Delay;
                if (over >= 0f)
                {
                    next.Delay = 0f;
                    next.TrackTime = current.TimeScale == 0f ? 0f : over / current.TimeScale * next.TimeScale;
                    current.Next = null;
                    SetCurrent(i, next);
                    QueueEvents(next, true);
                    continue;
                }
            }
            FinishMixing(current);
            if (next is null && current.MixingFrom is null && current.TrackTime >= current.TrackEnd)
            {
                _tracks[i] = null;
                Notice(TrackNoticeKind.End, current);
                DisposeEntry(current);
            }
        }
        Drain();
    }

    /// <summary>Poses a skeleton from the setup pose with every track, lower tracks first.</summary>
    public void Apply(SkeletonPose pose)
    {
        pose.SetToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null || entry.Delay > 0f) continue;
            _base.Capture(pose);
            ApplyEntry(entry, pose);
        }
    }

    private void ApplyEntry(TrackEntry entry, SkeletonPose pose)
    {
        var from = entry.MixingFrom;
        if (from is null)
        {
            entry.Animation.Apply(pose, entry.AnimationTime, 1f);
            return;
        }
        ApplyEntry(from, pose);
        float mix = entry.MixProgress;
        var clip = entry.Animation;
        clip.Apply(pose, entry.AnimationTime, mix);

        // What the older entries key and this one does not fades back to the pose under the track.
        int stamp = ++_stamp;
        for (var e = from; e is not null; e = e.MixingFrom)
        {
            var timelines = e.Animation.Timelines;
            for (int t = 0; t < timelines.Length; t++)
            {
                var tl = timelines[t];
                if (clip.Keys(tl.PropertyId)) continue;
                int dense = (int)tl.Kind * _stride + tl.Target;
                if (_stamps[dense] == stamp) continue;
                _stamps[dense] = stamp;
                tl.FadeToBase(pose, _base, mix);
            }
        }
    }

    private SkeletonClip? Find(string name)
    {
        var clip = Data.FindAnimation(name);
        if (clip is null) Log.Error($"Skeleton '{Data.Name}' has no animation '{name}'", typeof(AnimationState));
        return clip;
    }

    private void EnsureTrack(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), track, "Track indices start at 0");
        while (_tracks.Count <= track) _tracks.Add(null);
    }

    private TrackEntry NewEntry(int track, SkeletonClip clip, bool loop, TrackEntry? last)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new TrackEntry();
        e.Reset();
        e.Animation = clip;
        e.TrackIndex = track;
        e.Loop = loop;
        e.MixDuration = last is null ? 0f : Data.GetMix(last.Animation, clip);
        return e;
    }

    private void SetCurrent(int track, TrackEntry entry)
    {
        var from = _tracks[track];
        _tracks[track] = entry;
        entry.MixingFrom = null;
        entry.MixTime = 0f;
        if (from is not null)
        {
            Notice(TrackNoticeKind.End, from);
            if (!from.Updated)
            {
                // Replaced before it ever played: mix from what it was mixing from instead.
                entry.MixingFrom = from.MixingFrom;
                if (entry.MixingFrom is not null) entry.MixingFrom.MixingTo = entry;
                from.MixingFrom = null;
                DisposeEntry(from);
            }
            else
            {
                entry.MixingFrom = from;
                from.MixingTo = entry;
            }
        }
        Notice(TrackNoticeKind.Start, entry);
    }

    private void AdvanceMixingFrom(TrackEntry to, float delta)
    {
        for (var from = to.MixingFrom; from is not null; to = from, from = from.MixingFrom)
        {
            from.TrackTime += delta * from.TimeScale;
            to.MixTime += delta;
            QueueEvents(from, to.MixProgress < from.EventThreshold);
        }
    }

    private void FinishMixing(TrackEntry current)
    {
        for (var to = current; to.MixingFrom is not null; to = to.MixingFrom)
        {
            if (to.MixTime < to.MixDuration) continue;
            DisposeMixingChain(to);
            return;
        }
    }

    private void DisposeMixingChain(TrackEntry to)
    {
        var from = to.MixingFrom;
        to.MixingFrom = null;
        while (from is not null)
        {
            var deeper = from.MixingFrom;
            from.MixingFrom = null;
            from.MixingTo = null;
            DisposeEntry(from);
            from = deeper;
        }
    }

    private void DisposeQueued(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next is not null)
        {
            var after = next.Next;
            next.Next = null;
            DisposeEntry(next);
            next = after;
        }
    }

    private void DisposeEntry(TrackEntry entry)
    {
        if (entry.Disposed) return;
        entry.Disposed = true;
        Notice(TrackNoticeKind.Dispose, entry);
    }

    private static float TrackComplete(TrackEntry e)
    {
        float d = e.Animation.Duration;
        if (d > 0f)
        {
            if (e.Loop) return d * (1 + (int)(e.TrackTime / d));
            if (e.TrackTime < d) return d;
        }
        return e.TrackTime;
    }

    // Events and completions between the entry's previous and current track time, pass by pass.
    private void QueueEvents(TrackEntry entry, bool fireEvents)
    {
        float last = entry.LastTrackTime, now = entry.TrackTime;
        bool first = !entry.Updated;
        entry.Updated = true;
        entry.LastTrackTime = now;
        if (!first && now <= last) return;

        var clip = entry.Animation;
        float duration = clip.Duration;
        if (!entry.Loop || duration <= 0f)
        {
            if (fireEvents) QueueRange(entry, clip.Events, first ? -1f : last, Math.Min(now, duration));
            if ((first || last < duration) && now >= duration) Notice(TrackNoticeKind.Complete, entry);
            return;
        }

        int startPass = first ? 0 : (int)MathF.Floor(last / duration);
        int endPass = (int)MathF.Floor(now / duration);
        bool fromStart = first;
        if (endPass - startPass > MaxPassesPerUpdate) { startPass = endPass - MaxPassesPerUpdate; fromStart = true; }
        for (int pass = startPass; pass <= endPass; pass++)
        {
            float lo = pass == startPass && !fromStart ? last - pass * duration : -1f;
            float hi = pass == endPass ? now - pass * duration : duration;
            if (fireEvents) QueueRange(entry, clip.Events, lo, hi);
            if (pass < endPass) Notice(TrackNoticeKind.Complete, entry);
        }
    }

    private void QueueRange(TrackEntry entry, SkeletonEvent[] events, float after, float upTo)
    {
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Time > upTo) break;
            if (e.Time > after) _queue.Add(new TrackNotice(TrackNoticeKind.Event, entry, e));
        }
    }

    private void Notice(TrackNoticeKind kind, TrackEntry entry) => _queue.Add(new TrackNotice(kind, entry, null));

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var n = _queue[i];
                try
                {
                    switch (n.Kind)
                    {
                        case TrackNoticeKind.Start: n.Entry.RaiseStart(); Start?.Invoke(n.Entry); break;
                        case TrackNoticeKind.End: n.Entry.RaiseEnd(); End?.Invoke(n.Entry); break;
                        case TrackNoticeKind.Complete: n.Entry.RaiseComplete(); Complete?.Invoke(n.Entry); break;
                        case TrackNoticeKind.Event: n.Entry.RaiseEvent(n.Event!); Event?.Invoke(n.Entry, n.Event!); break;
                        case TrackNoticeKind.Dispose:
                            n.Entry.RaiseDispose();
                            Dispose?.Invoke(n.Entry);
                            _recycle.Add(n.Entry);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"A listener of '{n.Entry.AnimationName}' ({n.Kind}) failed: {ex}", typeof(AnimationState));
                }
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
        }
        for (int i = 0; i < _recycle.Count; i++)
        {
            _recycle[i].Reset();
            _pool.Push(_recycle[i]);
        }
        _recycle.Clear();
    }
}
