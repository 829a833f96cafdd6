namespace Lorestone.Engine.Skeleton;

/// <summary>One event key of an animation: the event, its time in the animation and its values.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    /// <summary>The event this key raises.</summary>
    public EventData Data { get; }
    /// <summary>Time of the key in its animation, seconds.</summary>
    public float Time { get; }
    /// <summary>Integer value of this key.</summary>
    public int Int { get; internal set; }
    /// <summary>Float value of this key.</summary>
    public float Float { get; internal set; }
    /// <summary>String value of this key, or null.</summary>
    public string? String { get; internal set; }

    public override string ToString() => $"{Data.Name}@{Time}";
}
