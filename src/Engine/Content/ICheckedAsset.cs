namespace Lorestone.Engine.Content;

/// <summary>
/// An asset with rules beyond what loading it checks, such as a table whose rows the game reads
/// leniently (a bad row is skipped with a log line). The content check asks every loaded asset of
/// this kind for its problems, so a file the game would put up with still fails the check.
/// </summary>
public interface ICheckedAsset
{
    /// <summary>Adds every problem found, with the file and line it is in.</summary>
    void CheckContent(List<ContentError> errors);
}
