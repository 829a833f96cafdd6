namespace Lorestone.Engine.Skeleton;

/// <summary>A timeline keyed with one value per key (an angle, an offset, a tint), interpolated between keys by its curves.</summary>
public abstract class KeyedTimeline<T> : Timeline where T : struct
{
    /// <summary>Creates a timeline with room for its keys.</summary>
    protected KeyedTimeline(TimelineKind kind, int targetIndex, int keyCount) : base(kind, targetIndex, keyCount) =>
        Values = new T[keyCount];

    /// <summary>The keyed values, one per key.</summary>
    public T[] Values { get; }

    /// <summary>The keyed value at a time: the first before the first key, the last after the last.</summary>
    public T ValueAt(float time)
    {
        int k = KeyAt(time);
        if (k < 0) return Values[0];
        if (k >= Values.Length - 1) return Values[^1];
        return Interpolate(Values[k], Values[k + 1], Progress(k, time));
    }

    /// <summary>The value a fraction of the way from one key to the next.</summary>
    protected abstract T Interpolate(T from, T to, float t);
}
