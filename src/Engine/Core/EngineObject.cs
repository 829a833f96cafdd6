namespace Lorestone.Engine.Core;

/// <summary>Base of everything the engine creates and destroys: scene objects and their components.</summary>
/// <remarks>
/// A destroyed object compares equal to null, so a cached reference to it reads as empty
/// (<c>cached == null</c> is true once the object is gone). Use <see cref="Exists"/> where a
/// pattern match (<c>is null</c>) would bypass the operator.
/// </remarks>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>A process-unique id, stable for the object's life.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object is present and not destroyed.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.IsDestroyed;
        bool bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;
}
