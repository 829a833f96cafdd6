namespace Lorestone.Engine.Content;

/// <summary>A value of a content file as parsed: a scalar, a list or a mapping, with where it starts (1-based).</summary>
internal abstract class DocNode
{
    protected DocNode(int line, int column)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }
    public int Column { get; }
}
