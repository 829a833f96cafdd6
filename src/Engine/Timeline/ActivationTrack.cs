/*
 * Turns a bound scene object on and off from a list of time spans. CreateInstance checks the
 * binding and returns a playback Instance, or null when there is nothing it may drive. Evaluate
 * then derives the state from the time alone, and Teardown applies PostPlayback. The object's
 * active flag is captured as the instance is built, so that must happen before the first Evaluate
 * for Revert to work.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>Switches its object on while a clip covers the time and off otherwise.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    /// <summary>The spans during which the object is on.</summary>
    public List<TimelineClip> Clips { get; } = new();

    /// <summary>What the object is left as when the timeline stops.</summary>
    public ActivationPostPlayback PostPlayback { get; set; } = ActivationPostPlayback.LeaveAsIs;

    public override double End => EndOf(Clips, base.End);

    internal override TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target)
    {
        if (target is null) return null;
        if (player.SceneObject.Transform.IsChildOf(target.Transform))
        {
            Log.Warning($"Activation track '{Name}' of '{player.SceneObject.Path}' is bound to the player's own object or a parent; it is ignored", player);
            return null;
        }
        return new Instance(this, target, player);
    }

    private sealed class Instance(ActivationTrack track, SceneObject target, TimelinePlayer player) : TrackInstance
    {
        private readonly bool _wasActive = target.ActiveSelf;

        public override void Evaluate(double time, bool playing)
        {
            bool on = false;
            double end = player.Duration;
            // A clip reaching the timeline's end also counts at its own End: with Duration 10, a
            // clip from 8 to 10 keeps the object on at time 10.
            foreach (var c in track.Clips)
                if (c.Contains(time) || (time == c.End && c.End >= end)) { on = true; break; }
            if (!target.IsDestroyed) target.SetActive(on);
        }

        public override void Teardown(bool stopping)
        {
            if (!stopping || target.IsDestroyed) return;
            // LeaveAsIs matches no case, so the last evaluated state stays.
            switch (track.PostPlayback)
            {
                case ActivationPostPlayback.Active: target.SetActive(true); break;
                case ActivationPostPlayback.Inactive: target.SetActive(false); break;
                case ActivationPostPlayback.Revert: target.SetActive(_wasActive); break;
            }
        }
    }
}
