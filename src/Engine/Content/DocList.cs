/*
 * Holds the item nodes SpecReader walks to read objects and components.
 */
namespace Lorestone.Engine.Content;

/// <summary>A YAML sequence.</summary>
internal sealed class DocList : DocNode
{
    public DocList(int line, int column) : base(line, column) { }

    public List<DocNode> Children { get; } = new();
}
