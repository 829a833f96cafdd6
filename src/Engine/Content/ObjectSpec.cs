
namespace Lorestone.Engine.Content;

/// <summary>An object as parsed from a scene or template file, before templates are expanded.</summary>
internal sealed class ObjectSpec
{
    public required string File { get; init; }
    public required DocNode Node { get; init; }
    public string? Name { get; set; }
    public string? Template { get; set; }
    public DocNode? TemplateNode { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public float? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentSpec> Components { get; } = new();
    public List<ObjectSpec> Children { get; } = new();
}
