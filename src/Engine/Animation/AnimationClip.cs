using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>Keyed values over time with a length, looping and timed event calls; shared by animators and timelines.</summary>
public sealed class AnimationClip : Asset
{
    private float _length = -1f;

    /// <summary>Length in seconds; when not set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            foreach (var c in Curves) end = MathF.Max(end, c.EndTime);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = value;
    }

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>The animated values.</summary>
    public List<PropertyCurve> Curves { get; } = new();

    /// <summary>Event calls, kept in time order by <see cref="SortEvents"/>.</summary>
    public List<AnimationEventKey> Events { get; } = new();

    /// <summary>Orders the events by time (loaders call it once).</summary>
    public void SortEvents() => Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
}
