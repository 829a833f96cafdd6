namespace Lorestone.Game.Core;

/// <summary>
/// The scene flow's way to its few localised texts. The localisation table is not in the game yet,
/// so an ID stands for its own text until it is.
/// </summary>
public static class GameText
{
    /// <summary>The text of an ID in the player's language (for now the ID itself).</summary>
    public static string Get(string id) => id;
}
