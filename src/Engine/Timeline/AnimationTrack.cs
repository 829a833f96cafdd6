/*
 * Plays animation clips onto a bound object through a PropertyBindingTable. Building an instance
 * binds each clip's curves once and keeps the slots; Evaluate then picks one clip, converts the
 * time and applies it. Slots match clips and curves by index, so neither list may be reordered or
 * resized while an instance lives.
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>Writes animation clips' values (transforms, component properties) to its object and the objects below it; after a clip it holds the clip's last values.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    /// <summary>The clips, in time order.</summary>
    public List<AnimationTrackClip> Clips { get; } = new();

    public override double End => EndOf(Clips, base.End);

    internal override TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target) =>
        target is null ? null : new Instance(this, target, player);

    private sealed class Instance : TrackInstance
    {
        private readonly AnimationTrack _track;
        private readonly TimelinePlayer _player;
        private readonly PropertyBindingTable _table = new();
        private readonly int[][] _slots;

        public Instance(AnimationTrack track, SceneObject target, TimelinePlayer player)
        {
            _track = track;
            _player = player;
            _slots = new int[track.Clips.Count][];
            for (int i = 0; i < _slots.Length; i++)
            {
                var clip = track.Clips[i].Clip;
                // An entry without an animation clip gets an empty array, which keeps the indexes
                // aligned; Evaluate skips it.
                var slots = new int[clip?.Curves.Count ?? 0];
                for (int k = 0; k < slots.Length; k++)
                    slots[k] = _table.Bind(target, clip!.Curves[k], $"Timeline '{player.Timeline?.Name}' track '{track.Name}'");
                _slots[i] = slots;
            }
        }

        public override void Evaluate(double time, bool playing)
        {
            int i = ClipAt(_track.Clips, time, _player.Duration, out _);
            if (i < 0) return;
            var c = _track.Clips[i];
            if (c.Clip is null) return;
            // LocalTime stops at End: a clip from 2 to 5 with Speed 2 and ClipIn 1 gives 7 at time
            // 5 and later.
            _table.Apply(c.Clip, _slots[i], Animator.ClipTime(c.Clip, c.LocalTime(time)));
        }
    }
}
