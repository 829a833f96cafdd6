
namespace Lorestone.Engine.Content;

/// <summary>Collects the errors of one load so that all of them are reported together.</summary>
internal sealed class ContentErrorList
{
    private readonly List<ContentError> _errors = new();
    private readonly HashSet<string> _reportedFiles = new(StringComparer.Ordinal);

    public int Count => _errors.Count;
    public IReadOnlyList<ContentError> Items => _errors;

    public void Add(string file, DocNode? at, string fieldPath, string message) =>
        _errors.Add(new ContentError(file, at?.Line ?? 0, at?.Column ?? 0, fieldPath, message));

    public void Add(string file, int line, int column, string fieldPath, string message) =>
        _errors.Add(new ContentError(file, line, column, fieldPath, message));

    /// <summary>Adds the errors of a file loaded on the way (an asset, a template), once per load.</summary>
    public void AddFrom(string file, IReadOnlyList<ContentError> errors)
    {
        if (!_reportedFiles.Add(file)) return;
        _errors.AddRange(errors);
    }

    public void ThrowIfAny()
    {
        if (_errors.Count > 0) throw new ContentException(Sorted(_errors));
    }

    /// <summary>By file, then position: the order a reader goes through them.</summary>
    public static ContentError[] Sorted(IEnumerable<ContentError> errors) =>
        errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToArray();
}
