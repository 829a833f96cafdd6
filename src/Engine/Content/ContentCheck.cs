namespace Lorestone.Engine.Content;

/// <summary>What a full content check looked at and the errors it found (by file and position).</summary>
public sealed record ContentCheck(IReadOnlyList<ContentError> Errors, int Scenes, int Templates, int DataAssets, int OtherAssets)
{
    /// <summary>True when nothing is wrong.</summary>
    public bool Ok => Errors.Count == 0;
}
