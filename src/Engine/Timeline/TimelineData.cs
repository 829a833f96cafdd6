using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>A timeline asset: tracks of clips and markers over time, shared by every player that plays it.</summary>
public sealed class TimelineData : Asset
{
    private double _duration = -1;

    /// <summary>The tracks; their order is the order of the player's outputs.</summary>
    public List<TimelineTrack> Tracks { get; } = new();

    /// <summary>Length in seconds: set explicitly, or the end of the last clip or marker.</summary>
    public double Duration
    {
        get
        {
            if (_duration >= 0) return _duration;
            double end = 0;
            foreach (var t in Tracks) end = Math.Max(end, t.End);
            return end;
        }
        set => _duration = value;
    }

    /// <summary>The track with a name, or null.</summary>
    public TimelineTrack? FindTrack(string name)
    {
        foreach (var t in Tracks) if (t.Name == name) return t;
        return null;
    }
}
