using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>A component of an expanded object: the field values of its template and of every override, in order.</summary>
internal sealed class BuildComponent
{
    public BuildComponent(Type type, string file, DocNode node)
    {
        Type = type;
        File = file;
        Node = node;
    }

    public Type Type { get; }
    public string File { get; }
    public DocNode Node { get; }
    public bool Enabled { get; set; } = true;
    public List<FieldEntry> Fields { get; } = new();
    public Component? Built { get; set; }
}
