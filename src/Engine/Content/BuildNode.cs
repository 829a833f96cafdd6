using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>An object with its templates expanded and overrides applied, ready to be built.</summary>
internal sealed class BuildNode
{
    public BuildNode(string file, DocNode node)
    {
        File = file;
        Node = node;
    }

    public string File { get; }
    public DocNode Node { get; }
    public string Name { get; set; } = "";
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public float Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<BuildComponent> Components { get; } = new();
    public List<BuildNode> Children { get; } = new();

    /// <summary>The scopes of the template instances rooted at this node (a template of a template gives two).</summary>
    public List<RefScope>? Scopes { get; set; }

    /// <summary>The template this node is an instance of, as the file names it (the outermost one).</summary>
    public string? TemplateName { get; set; }
}
