namespace Lorestone.Engine.Skeleton;

/// <summary>A bone timeline keyed with a pair of values (an offset or scale factors), interpolated between keys.</summary>
public abstract class Vector2Timeline : Timeline
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    protected Vector2Timeline(TimelineKind kind, int boneIndex, int keyCount) : base(kind, boneIndex, keyCount) =>
        Values = new Vector2[keyCount];

    /// <summary>The keyed values, one per key.</summary>
    public Vector2[] Values { get; }

    /// <summary>The keyed value at a time.</summary>
    public Vector2 ValueAt(float time)
    {
        int k = KeyAt(time);
        if (k < 0) return Values[0];
        if (k >= Values.Length - 1) return Values[^1];
        return Vector2.Lerp(Values[k], Values[k + 1], Progress(k, time));
    }
}
