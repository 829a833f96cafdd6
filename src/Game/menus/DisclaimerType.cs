namespace Lorestone.Game.Menus;

/// <summary>What opened the disclaimer pages, and so what follows them.</summary>
public enum DisclaimerType
{
    /// <summary>Play: the character choice follows.</summary>
    DEFAULT = 0,
    /// <summary>Chapters: the chapter strip follows.</summary>
    CHAPTERSELECT = 1,
}
