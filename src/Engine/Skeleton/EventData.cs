namespace Lorestone.Engine.Skeleton;

/// <summary>A named event of a skeleton with the default values its keys start from.</summary>
public sealed class EventData
{
    internal EventData(string name) => Name = name;

    /// <summary>The event's name ("Footstep", "Climb_Start").</summary>
    public string Name { get; }
    /// <summary>Default integer value.</summary>
    public int Int { get; set; }
    /// <summary>Default float value.</summary>
    public float Float { get; set; }
    /// <summary>Default string value, or null.</summary>
    public string? String { get; set; }

    public override string ToString() => Name;
}
