/*
 * Hands spans of a timeline over to other scene objects. CreateInstance resolves one target per
 * clip, and the Instance keeps a matching flag per clip telling whether the time was inside it at
 * the last evaluation. Evaluate drives the targets whose clips cover the time and calls End once
 * for those just left; Teardown ends those still running. Targets and flags share the clips'
 * indexes, so the clip list must not change while an instance lives.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// Drives other objects for the span of each clip: switches them on and off, plays their timeline
/// players at the clip's local time (seeked and evaluated, so they follow scrubbing) and tells their
/// <see cref="ITimelineControllable"/> components.
/// </summary>
public sealed class ControlTrack : TimelineTrack
{
    /// <summary>The controlled spans, in time order.</summary>
    public List<ControlTrackClip> Clips { get; } = new();

    public override double End => EndOf(Clips, base.End);

    internal override TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target)
    {
        var targets = new SceneObject?[Clips.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var c = Clips[i];
            targets[i] = c.Target.Length == 0 ? target : player.ResolvePath(c.Target);
            // An unresolved or refused target stays as a null entry, so the indexes still match
            // the clips and Evaluate passes over it. Evaluating its own player would make the
            // track call itself without end.
            if (targets[i] is null) Log.Warning($"Control track '{Name}' of '{player.SceneObject.Path}': no object '{c.Target}'", player);
            else if (targets[i] == player.SceneObject) { Log.Warning($"Control track '{Name}' may not control its own player's object", player); targets[i] = null; }
        }
        return new Instance(this, targets);
    }

    private sealed class Instance(ControlTrack track, SceneObject?[] targets) : TrackInstance
    {
        private readonly bool[] _inside = new bool[targets.Length];
        private readonly List<ITimelineControllable> _controllables = new();

        public override void Evaluate(double time, bool playing)
        {
            // List order matters when two clips share a target: as one ends and the next begins,
            // the first switches the object off and the second switches it on again in the same
            // pass.
            for (int i = 0; i < targets.Length; i++)
            {
                var obj = targets[i];
                if (obj is null || obj.IsDestroyed) continue;
                var c = track.Clips[i];
                bool inside = c.Contains(time);
                if (inside)
                {
                    if (c.Activate && !obj.ActiveSelf) obj.SetActive(true);
                    // A clip starting at 4 with ClipIn 1.5 gives 3.5 at time 6.
                    double local = time - c.Start + c.ClipIn;
                    var nested = obj.GetComponent<TimelinePlayer>();
                    if (nested is not null) { nested.Time = local; nested.Evaluate(); }
                    _controllables.Clear();
                    obj.GetComponents(_controllables);
                    foreach (var ctl in _controllables) ctl.OnTimelineControl(local, playing);
                    _inside[i] = true;
                }
                else if (_inside[i])
                {
                    End(i, obj, c);
                }
            }
        }

        public override void Teardown(bool stopping)
        {
            for (int i = 0; i < targets.Length; i++)
                if (_inside[i] && targets[i] is { IsDestroyed: false } obj) End(i, obj, track.Clips[i]);
        }

        private void End(int i, SceneObject obj, ControlTrackClip c)
        {
            // Clearing the flag first means the clip is ended once per entry. The components hear
            // of the end before the object is switched off.
            _inside[i] = false;
            _controllables.Clear();
            obj.GetComponents(_controllables);
            foreach (var ctl in _controllables) ctl.OnTimelineControlEnd();
            if (c.Activate) obj.SetActive(false);
        }
    }
}
