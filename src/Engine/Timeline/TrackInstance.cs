namespace Lorestone.Engine.Timeline;

/// <summary>A track's run-time state on one player: evaluated at a time, paused with it and released when its graph goes.</summary>
internal abstract class TrackInstance
{
    /// <summary>Shows the track at a time; <paramref name="playing"/> is true for normal playback, false for a seek or an evaluation.</summary>
    public abstract void Evaluate(double time, bool playing);

    /// <summary>The player paused or resumed.</summary>
    public virtual void SetPaused(bool paused) { }

    /// <summary>The graph goes (the player stopped or rebuilds).</summary>
    public virtual void Teardown(bool stopping) { }

    /// <summary>Finds the clip that shows at a time: the one covering it, else the last one that ended before it (held); -1 before the first.</summary>
    public static int ClipAt<T>(List<T> clips, double time, double timelineEnd, out bool holding) where T : TimelineClip
    {
        holding = false;
        int held = -1;
        double heldEnd = double.NegativeInfinity;
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            var c = clips[i];
            if (c.Contains(time) || (time == c.End && c.End >= timelineEnd)) return i;
            if (c.End <= time && c.End > heldEnd) { held = i; heldEnd = c.End; }
        }
        holding = held >= 0;
        return held;
    }
}
