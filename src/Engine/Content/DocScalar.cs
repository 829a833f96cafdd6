namespace Lorestone.Engine.Content;

/// <summary>A scalar: its text and whether it was written quoted (or as a block), which makes it text for sure.</summary>
internal sealed class DocScalar : DocNode
{
    public DocScalar(string value, bool quoted, int line, int column) : base(line, column)
    {
        Value = value;
        Quoted = quoted;
    }

    public string Value { get; }
    public bool Quoted { get; }
}
