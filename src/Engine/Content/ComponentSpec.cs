
namespace Lorestone.Engine.Content;

/// <summary>A component as parsed from a file: its kind, enabled flag and field values.</summary>
internal sealed class ComponentSpec
{
    public required string File { get; init; }
    public required DocNode Node { get; init; }
    public required Type Type { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldEntry> Fields { get; } = new();
}
