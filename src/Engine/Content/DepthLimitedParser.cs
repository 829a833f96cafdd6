using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Lorestone.Engine.Content;

/// <summary>
/// Passes a parser's events on and stops with a syntax error when collections nest deeper than a
/// limit: the YAML library builds its node tree recursively, and a file of a few thousand '['
/// would otherwise end the process.
/// </summary>
internal sealed class DepthLimitedParser : IParser
{
    private readonly IParser _inner;
    private readonly int _maxDepth;
    private int _depth;

    public DepthLimitedParser(IParser inner, int maxDepth)
    {
        _inner = inner;
        _maxDepth = maxDepth;
    }

    public ParsingEvent? Current => _inner.Current;

    public bool MoveNext()
    {
        if (!_inner.MoveNext()) return false;
        switch (_inner.Current)
        {
            case SequenceStart or MappingStart when ++_depth > _maxDepth:
                var at = _inner.Current!.Start;
                throw new SemanticErrorException(at, at, "the file nests too deeply");
            case SequenceEnd or MappingEnd:
                _depth--;
                break;
        }
        return true;
    }
}
