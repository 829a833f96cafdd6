namespace Lorestone.Engine.Content;

/// <summary>A YAML mapping, its pairs in file order.</summary>
internal sealed class DocMap : DocNode
{
    public DocMap(int line, int column) : base(line, column) { }

    public List<(DocNode Key, DocNode Value)> Children { get; } = new();
}
