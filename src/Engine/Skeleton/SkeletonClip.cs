namespace Lorestone.Engine.Skeleton;

/// <summary>A named animation of a skeleton: keyed timelines and event keys over a duration.</summary>
public sealed class SkeletonClip
{
    /// <summary>The animation with no keys, used to fade a track out.</summary>
    public static readonly SkeletonClip Empty = new("<empty>", 0f, Array.Empty<Timeline>(), Array.Empty<SkeletonEvent>());

    private readonly HashSet<int> _properties = new();

    internal SkeletonClip(string name, float duration, Timeline[] timelines, SkeletonEvent[] events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
        foreach (var t in timelines) _properties.Add(t.PropertyId);
    }

    /// <summary>The animation's name.</summary>
    public string Name { get; }
    /// <summary>Length of one pass, seconds.</summary>
    public float Duration { get; }
    /// <summary>The keyed properties.</summary>
    public Timeline[] Timelines { get; }
    /// <summary>Event keys sorted by time.</summary>
    public SkeletonEvent[] Events { get; }

    /// <summary>Whether this animation keys a property (see <see cref="Timeline.PropertyId"/>).</summary>
    public bool Keys(int propertyId) => _properties.Contains(propertyId);

    /// <summary>Poses a skeleton at a time of this animation, blending each keyed property by alpha from its current value.</summary>
    public void Apply(SkeletonPose pose, float time, float alpha)
    {
        var timelines = Timelines;
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(pose, time, alpha);
    }

    public override string ToString() => Name;
}
