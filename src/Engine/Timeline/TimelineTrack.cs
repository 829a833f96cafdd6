using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>
/// A row of a timeline bound to a scene object (by a path, or by the player's bindings): what it
/// does there depends on the kind of track. Any track can hold notification markers, pushed to
/// receivers on its bound object.
/// </summary>
public abstract class TimelineTrack
{
    /// <summary>The track's name; the player's bindings refer to tracks by it.</summary>
    public string Name { get; set; } = "";

    /// <summary>Path of the bound object, relative to the player's object ("Door/Left") or absolute ("/Level/Door"); empty for the player's own object.</summary>
    public string Binding { get; set; } = "";

    /// <summary>A muted track does nothing and fires no markers.</summary>
    public bool Muted { get; set; }

    /// <summary>The track's markers in time order (see <see cref="SortMarkers"/>).</summary>
    public List<TimelineMarker> Markers { get; } = new();

    /// <summary>Where the track's content ends, in seconds.</summary>
    public virtual double End
    {
        get
        {
            double end = 0;
            foreach (var m in Markers) end = Math.Max(end, m.Time);
            return end;
        }
    }

    /// <summary>Orders the markers by time (loaders call it once).</summary>
    public void SortMarkers() => Markers.Sort(static (a, b) => a.Time.CompareTo(b.Time));

    /// <summary>The run-time part of the track for one player and bound object; null when the track only carries markers.</summary>
    internal abstract TrackInstance? CreateInstance(TimelinePlayer player, SceneObject? target);

    /// <summary>Largest clip end of a list of clips.</summary>
    protected static double EndOf<T>(List<T> clips, double end) where T : TimelineClip
    {
        foreach (var c in clips) end = Math.Max(end, c.End);
        return end;
    }
}
